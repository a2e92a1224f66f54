using System.Collections;

namespace Shiftwood.Game;

/// <summary>Receives the clip events of the hero's animations on her model "Dino".</summary>
public sealed class PlayerAnimationEvents : Behaviour
{
    public GameObject? blastFx;
    /// <summary>The staff driven into the ground, shown when the grounding animation plants it.</summary>
    public GameObject? staffZabijen;
    public float cinEndDelay;
    public bool dontPlayCall;
    public bool malaDina;

    private Player? Hero => Transform.Parent?.GameObject.GetComponent<Player>() ?? GameObject.Find("Player")?.GetComponent<Player>();

    public void TriggerBlast() => blastFx?.SetActive(true);

    /// <summary>The staff leaves her hands into the ground; tile moves stay allowed, so <c>noStap</c> is cleared.</summary>
    public void StaffGrounded()
    {
        var hero = Hero;
        if (hero != null)
        {
            hero.DinoChangeStaffStatus();
            hero.noStap = false;
        }
        if (staffZabijen != null)
        {
            staffZabijen.SetActive(true);
            staffZabijen.GetComponentInChildren<Animator>()?.SetTrigger("trigger_start");
        }
        StartCoroutine(EndCinematicAfter(cinEndDelay));
    }

    private static IEnumerator EndCinematicAfter(float seconds)
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        EventManager.FireCinematicEndEvent(false);
    }

    public void StopCinematic() => EventManager.FireCinematicEndEvent(false);

    public void StuffPickUpSound() => AudioEvents.Post("PlayerStaffPickup");

    public void PlayerCallSound()
    {
        if (!dontPlayCall) AudioEvents.Post("PlayerCall");
        if (malaDina) AudioEvents.Post("MalaDinaCall");
    }

    public void StaffIdleSound() => AudioEvents.Post("StaffIdle");

    public void SurpriseSound() => AudioEvents.Post("PlayerSurprise");

    public void StaffGroundingSound() => AudioEvents.Post("PlayerGroundStaff");

    public void StaffThrow() => AudioEvents.Post("PlayerStickThrow");
}
