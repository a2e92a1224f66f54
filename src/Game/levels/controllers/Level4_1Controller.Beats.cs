using System.Collections;

namespace Shiftwood.Game;

// The spider drops: it comes down again and again, the hero blasts it back up, and the third drop takes her staff.
public sealed partial class Level4_1Controller : ITapHandler
{
    public const string SpiderCollider = "PaukCollider";
    /// <summary>The drop that takes the hero's staff.</summary>
    public const int StaffDrop = 3;

    /// <summary>Drops so far. One count for the whole run: a staff lost stays lost when the scene loads again.</summary>
    public static int dropCount;

    /// <summary>Seconds (scaled) from start to the first drop, and from a hit to the next drop.</summary>
    public float firstDropTime, dropTime;
    /// <summary>The spider (its animator takes the drop and blast triggers).</summary>
    public GameObject? pauk;
    public ParticleSystem? birdParticles;
    public LayerMask mask = 8192;

    /// <summary>The spider hangs down and can be hit.</summary>
    [NonSerialized] public bool paukUp;
    [NonSerialized] private Animator? _pauk;

    public static void ResetForTests() => dropCount = 0;

    protected override void OnLevelStart()
    {
        _pauk = pauk?.GetComponentInChildren<Animator>(includeInactive: true);
        StartCoroutine(FirstDrop());
        StartCoroutine(StopBirdParticles());
    }

    private IEnumerator StopBirdParticles()
    {
        yield return new WaitForSeconds(5f);
        if (birdParticles != null) birdParticles.Emission.Enabled = false;
    }

    private IEnumerator FirstDrop()
    {
        if (firstDropTime > 0f) yield return new WaitForSeconds(firstDropTime);
        dropCount++;
        StoryBeats.Show(pauk);
        _pauk ??= pauk?.GetComponentInChildren<Animator>();
        _pauk?.SetBool("bool_first", true);
        // The first drop hangs like every later one; without this the spider could never be hit.
        paukUp = true;
        yield return new WaitForSeconds(0.1f);
        AudioEvents.Post("SpiderDrop", pauk ?? GameObject);
        yield return new WaitForSeconds(0.2f);
        player?.anim?.SetTrigger("trigger_startle");
    }

    public void OnTap(TapGesture gesture)
    {
        if (!paukUp || GameManager.menuOpen || dropCount > StaffDrop - 1) return;
        if (!StoryBeats.TapHit(gesture.Position, mask.Value, out var hit) || hit.Collider.GameObject.Name != SpiderCollider) return;
        paukUp = false;
        AudioEvents.Post("SpiderHit", pauk ?? GameObject);
        StoryBeats.Trigger(_pauk, "trigger_blast");
        if (player != null)
        {
            player.anim?.SetBool("channel", true);
            player.anim?.SetTrigger("trigger_castLeftStaff");
            player.StartCoroutine(player.StopChannel());
        }
        StartCoroutine(Drop());
    }

    private IEnumerator Drop()
    {
        if (dropTime > 0f) yield return new WaitForSeconds(dropTime);
        StoryBeats.Trigger(_pauk, "trigger_down");
        AudioEvents.Post("SpiderDrop", pauk ?? GameObject);
        paukUp = true;
        dropCount++;
        _pauk?.SetBool("bool_first", false);
        if (dropCount == StaffDrop)
        {
            yield return new WaitForSeconds(0.6f);
            AudioEvents.Post("StickDrop", player?.GameObject ?? GameObject);
            player?.anim?.SetTrigger("trigger_dropStaff");
            player?.anim?.SetBool("bool_loopAlert", true);
            yield return new WaitForSeconds(1f);
            if (player != null)
            {
                StoryBeats.Hide(player.dinoStaff1);
                StoryBeats.Hide(player.dinoStaff2);
                player.DinoChangeStaffStatus();
            }
        }
        else
        {
            yield return new WaitForSeconds(0.2f);
            player?.anim?.SetTrigger("trigger_startle");
        }
    }
}
