namespace Shiftwood.Game;

/// <summary>Sits where <see cref="objectToFollow"/> is, set after every other update of the frame so it never lags a frame behind.</summary>
public sealed class SetPositionToObject : Behaviour
{
    public GameObject? objectToFollow;

    protected override void LateUpdate()
    {
        if (objectToFollow != null) Transform.Position = objectToFollow.Transform.Position;
    }
}
