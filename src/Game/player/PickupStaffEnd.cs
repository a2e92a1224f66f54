using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The end of the story: walking into this volume, the hero pulls her grounded staff out of the
/// earth. With <see cref="finale"/> the slot records the game as finished and the final timeline plays.
/// </summary>
public sealed class PickupStaffEnd : Behaviour
{
    /// <summary>Level progress a finished game stores in its slot.</summary>
    public const int FinalProgress = 25;

    [NonSerialized] public Player? playerScript;
    [NonSerialized] public Animator? playerAnimator;
    public Animator? staffZabijenEnd;
    public bool finale;
    public GameObject? finalTimeline;
    public Animator? mainCamAnimator;

    protected override void Start()
    {
        var hero = GameObject.Find("Player");
        playerScript = hero?.GetComponent<Player>();
        playerAnimator = hero?.Transform.Find("Dino")?.GameObject.GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != "Player" || playerScript == null) return;
        StartCoroutine(PickUp());
    }

    private IEnumerator PickUp()
    {
        var hero = playerScript!;
        hero.DinoChangeStaffStatus();
        hero.dinoStaff1?.SetActive(false);
        hero.dinoStaff2?.SetActive(false);
        playerAnimator?.SetTrigger("trigger_fastPickUp");
        staffZabijenEnd?.SetTrigger("trigger_goUnder");
        yield return new WaitForSeconds(0.5f);
        hero.dinoStaff1?.SetActive(true);
        hero.dinoStaff2?.SetActive(true);
        if (!finale) yield break;
        try
        {
            Saving.SaveToSlot("Level01_1", FinalProgress, 0);
        }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            // The ending still plays; only the record of it is lost, and the log says so.
            Log.Warning("game.save", "the finished game was not saved: " + e.Message);
        }
        finalTimeline?.SetActive(true);
        mainCamAnimator?.SetTrigger("triggerCam");
    }
}
