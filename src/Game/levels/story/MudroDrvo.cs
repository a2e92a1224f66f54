using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The wise tree: when the bird flies off, it reaches out its arm and hands the hero her staff (if
/// she has none yet), then points the way and lets the player go on. Its arm's clip calls the
/// particle and arm operations below.
/// </summary>
public sealed class MudroDrvo : Behaviour
{
    public const float DragEmission = 20f;
    public const int SparkBurst = 5;

    public GameObject? mudroDrvoRuka;
    /// <summary>The hero; found on "Player" when the scene leaves it empty.</summary>
    public Player? dino;
    public ParticleSystem? particlesDragDrvo;
    public ParticleSystem? particleSparkDrvo;
    public GameObject? timelineDrvoRuka;

    [NonSerialized] private bool _subscribed, _told;

    protected override void Start()
    {
        dino ??= GameObject.Find("Player")?.GetComponent<Player>();
        EventManager.EnteredWaypointEvent += OnEnteredWaypoint;
        _subscribed = true;
        particleSparkDrvo?.Stop();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) EventManager.EnteredWaypointEvent -= OnEnteredWaypoint;
        _subscribed = false;
    }

    public void OnEnteredWaypoint(string waypointName, Collider entered)
    {
        if (waypointName != "PticaFlyAwayTrigger") return;
        // The tree speaks once: a second pass must neither hand over a second staff nor end a later cinematic.
        if (_told) return;
        _told = true;
        StartCoroutine(GiveStaff());
    }

    private IEnumerator GiveStaff()
    {
        if (dino != null && dino.noStap)
        {
            AudioEvents.Post("BigTreeArm", GameObject);
            timelineDrvoRuka?.SetActive(true);
            yield return new WaitForSeconds(1.5f);
            yield return new WaitForSeconds(4f);
            dino.DinoChangeStaffStatus();
            yield return new WaitForSeconds(1f);
        }
        else
        {
            yield return new WaitForSeconds(1f);
        }
        var anim = GameObject.GetComponentInChildren<Animator>();
        anim?.SetTrigger("trigger_point");
        anim?.SetBool("point", true);
        EventManager.FireCinematicEndEvent(true);
    }

    // ---- clip events of the arm ----

    public void DisableArm() => mudroDrvoRuka?.SetActive(false);

    public void StartParticlesDrvo()
    {
        if (particlesDragDrvo != null) particlesDragDrvo.Emission.RateOverTime = DragEmission;
        if (particleSparkDrvo == null) return;
        particleSparkDrvo.Play();
        particleSparkDrvo.Emit(SparkBurst);
    }

    public void StopParticlesDrvo()
    {
        if (particlesDragDrvo != null) particlesDragDrvo.Emission.RateOverTime = 0f;
        particleSparkDrvo?.Stop();
    }
}
