namespace Shiftwood.Game;

/// <summary>
/// On the attacking spiders of chapter 4: its clip events knock the staff out of the hero's hands,
/// sound its jaws and, at the end of the lift level, fade to the next scene.
/// </summary>
public sealed class Pauk : Behaviour
{
    /// <summary>At this many drops the chapter-4 drop spider's controller plays the staff's fall itself.</summary>
    public const int StaffLostAtDrop = 3;

    /// <summary>
    /// Drops the chapter-4 drop spider has made, counted by its level controller. One value for
    /// the game: a scene reload does not start it over.
    /// </summary>
    public static int dropCount;

    internal static void ResetForTests() => dropCount = 0;

    /// <summary>Clip event: the spider strikes and the hero drops her staff, alarmed.</summary>
    public void AttackStart()
    {
        var hero = GameObject.Find("Player");
        var anim = hero?.GetComponent<Player>()?.anim ?? hero?.Transform.Find("Dino")?.GameObject.GetComponent<Animator>();
        anim?.SetTrigger("trigger_dropStaff");
        anim?.SetBool("bool_loopAlert", true);
        // The third drop's controller already sounds the staff hitting the ground.
        if (dropCount != StaffLostAtDrop) AudioEvents.Post("StickDrop", hero ?? GameObject);
    }

    /// <summary>Clip event.</summary>
    public void SpiderOpen() => AudioEvents.Post("SpiderOpen", GameObject);

    /// <summary>Clip event.</summary>
    public void SpiderGrab() => AudioEvents.Post("SpiderGrab", GameObject);

    /// <summary>Clip event at the end of the lift level: a quick fade, and the next scene in build order 3 s later.</summary>
    public void FinishLiftLevel()
    {
        var fade = GameObject.Find("FadeCanvas")?.GetComponent<Fade>();
        if (fade == null)
        {
            Log.Warning("game.creatures", $"Pauk on '{Name}': no fade on \"FadeCanvas\"; the next scene loads without one");
            SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex + 1);
            return;
        }
        fade.StartCoroutine(fade.FadeOutAndLoad(20f, 0f, 3f, -1));
    }
}
