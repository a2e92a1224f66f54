namespace Shiftwood.Game;

/// <summary>On the flying bird's model: its wing-beat loop plays while it is on screen, and its clip event sounds single beats.</summary>
public sealed class RedBirdFlyingSoundEvents : Behaviour
{
    protected override void OnBecameVisible() => AudioEvents.Post("RedBirdFlying", GameObject);

    protected override void OnBecameInvisible() => AudioEvents.Post("RedBirdFlyingStop", GameObject);

    /// <summary>Clip event of the wing beat; silent while this model is off screen.</summary>
    public void PlayFlapSound()
    {
        var mesh = GetComponent<MeshRenderer>();
        if (mesh != null && mesh.IsVisible) AudioEvents.Post("RedBirdFlap", GameObject);
    }
}
