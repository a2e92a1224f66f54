namespace Shiftwood.Game;

/// <summary>A timeline switches this object on to put <see cref="objetToMove"/> where this object stands, detached from its parent first unless <see cref="unparent"/> is off.</summary>
public sealed class TimelineMoveObject : Behaviour
{
    public GameObject? objetToMove;
    public bool unparent = true;

    protected override void OnEnable()
    {
        if (objetToMove == null) return;
        if (unparent) objetToMove.Transform.SetParent(null, worldPositionStays: true);
        objetToMove.Transform.Position = Transform.Position;
    }
}
