namespace Shiftwood.Game;

/// <summary>The hero walking in drops the rocks: "trigger_fall" on <see cref="rockAnimator"/> and the crash "BridgeColapse".</summary>
public sealed class RockFallTrigger : Behaviour
{
    public Animator? rockAnimator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != "Player") return;
        if (rockAnimator != null) rockAnimator.SetTrigger("trigger_fall");
        AudioEvents.Post("BridgeColapse", GameObject);
    }
}
