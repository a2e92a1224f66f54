using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// On a spider that spins webs over holes: its clip events tell the board when it starts a web
/// (<c>StartWeb</c>) and when it leaves a finished one (<c>MadeWeb</c>), and switch the trigger
/// with which it mends the broken web under it: off while it drops in, on once it hangs there.
/// </summary>
public sealed class PaukController : Behaviour
{
    /// <summary>Index of the spider's child shown while it drops on its thread (the thread itself).</summary>
    public const int DropChild = 6;

    /// <summary>The spider's trigger, tagged "PaukTrigger", that web tiles answer.</summary>
    public GameObject? paukTrigger;
    public Animator? paukAnimator;
    /// <summary>The trigger comes on by itself 3.3 s after the start instead of at the end of the drop.</summary>
    public bool paukTriggerDelayEnable;

    protected override void OnEnable() => paukTrigger?.SetActive(false);

    protected override void Start()
    {
        if (paukTriggerDelayEnable) StartCoroutine(EnableTriggerAfter(3.3f));
    }

    private IEnumerator EnableTriggerAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        paukTrigger?.SetActive(true);
    }

    /// <summary>Clip event: the spider hangs over the web.</summary>
    public void DropEnd()
    {
        if (!paukTriggerDelayEnable) paukTrigger?.SetActive(true);
    }

    /// <summary>Clip event: the spider leaves its finished web.</summary>
    public void PaukLeft() => EventManager.FireMadeWebEvent();

    /// <summary>Clip event: the spider starts spinning.</summary>
    public void MrezaStart() => EventManager.FireStartWebEvent();

    /// <summary>Clip event: the thread shows as the spider drops.</summary>
    public void DropStart() => SetDropChild(true);

    /// <summary>Clip event: the thread snaps.</summary>
    public void MrezaBreak() => SetDropChild(false);

    private void SetDropChild(bool on)
    {
        if (Transform.ChildCount > DropChild) Transform.GetChild(DropChild).GameObject.SetActive(on);
    }
}
