namespace Shiftwood.Game;

/// <summary>A timeline switches this object on to hand the hero back to her agent and take her off the object that carried her.</summary>
public sealed class TimelineUnparent : Behaviour
{
    public GameObject? objetToUnparent;

    protected override void OnEnable()
    {
        if (objetToUnparent == null) return;
        var hero = objetToUnparent.GetComponent<Player>();
        if (hero != null) hero.agentOverride = false;
        objetToUnparent.Transform.SetParent(null, worldPositionStays: true);
    }
}
