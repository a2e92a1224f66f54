/*
 * Ties the planted staff to the cast events: Start finds the animator and subscribes, each handler
 * fires the matching trigger, and OnDestroy unsubscribes.
 */
namespace Shiftwood.Game;

/// <summary>The staff driven into the ground: it mirrors the hero's casts.</summary>
public sealed class StaffZabijen : Behaviour
{
    [NonSerialized] public Animator? staffZabijenAnimator;

    protected override void Start()
    {
        staffZabijenAnimator = GameObject.GetComponent<Animator>() ?? GameObject.GetComponentInChildren<Animator>();
        EventManager.CastStaffLeftEvent += OnCastStaffLeft;
        EventManager.CastStaffRightEvent += OnCastStaffRight;
    }

    protected override void OnDestroy()
    {
        // The events sit on EventManager itself and outlive this object, so a handler left
        // attached would still be called after the staff is gone.
        EventManager.CastStaffLeftEvent -= OnCastStaffLeft;
        EventManager.CastStaffRightEvent -= OnCastStaffRight;
    }

    public void OnCastStaffLeft() => staffZabijenAnimator?.SetTrigger("trigger_castLeft");

    public void OnCastStaffRight() => staffZabijenAnimator?.SetTrigger("trigger_castRight");

    /// <summary>Clip event of its own animation.</summary>
    public void PullDownSound() => AudioEvents.Post("StaffPullDown");
}
