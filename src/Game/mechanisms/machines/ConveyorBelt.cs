using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The steel works' belt of carts. It rolls in under a short cinematic when the level starts; each tap on
/// "ConveyorCollider" then moves it on: a long first run, short steps while the steel machine's collider is
/// shown, and one final run once it is hidden, which starts the conveyor puzzle and silences the drips.
/// While the belt runs it holds a cinematic, so taps meanwhile are ignored.
/// </summary>
public sealed class ConveyorBelt : Behaviour, ITapHandler
{
    public const string ColliderName = "ConveyorCollider";
    public const float RayLength = 1000f;

    // Belt positions and timings, world x and seconds (scaled time).
    public const float OpeningX = 0f, OpeningTime = 3.5f;
    public const float FirstRunX = -83f, FirstRunTime = 5f;
    public const float StepBy = -25f, StepTime = 2f;
    public const float FinalBy = -77f, FinalTime = 5.3f, FinalHold = 4f;

    public GameObject? player;
    /// <summary>The moving belt.</summary>
    public GameObject? conveyorContainer;
    /// <summary>Taps that moved the belt.</summary>
    public int conveyorTapCount;
    /// <summary>Shown while the steel machine still has carts to fill; hidden, the next tap makes the final run.</summary>
    public GameObject? steelMachineCollider;
    /// <summary>Set by the final run; after it taps do nothing.</summary>
    public bool conveyorPuzzle;

    /// <summary>The belt's current run; a new run finishes it first, so relative runs always start from a resting belt.</summary>
    [NonSerialized] private Tween _run;
    /// <summary>The cinematic this belt holds; released if the belt goes away mid-run.</summary>
    [NonSerialized] private bool _holding;

    protected override void Start()
    {
        player ??= GameObject.FindWithTag("Player");
        if (conveyorContainer == null)
            Log.Warning("game.machines", $"ConveyorBelt on '{Name}' has no conveyorContainer; the belt will not move");
        StartCoroutine(Opening());
    }

    protected override void OnDestroy()
    {
        _run.Kill();
        if (_holding) EventManager.FireCinematicEndEvent(false);
        _holding = false;
    }

    private IEnumerator Opening()
    {
        EventManager.FireCinematicStartEvent(false);
        _holding = true;
        Run(OpeningX, OpeningTime, Ease.OutQuad, relative: false);
        yield return new WaitForSeconds(OpeningTime);
        _holding = false;
        EventManager.FireCinematicEndEvent(false);
    }

    public void OnTap(TapGesture gesture)
    {
        if (GameManager.CinematicRunning || conveyorPuzzle) return;
        var cam = Camera.Main;
        if (cam == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(gesture.Position), out var hit, RayLength, Physics.AllLayers)) return;
        if (hit.Collider.GameObject.Name != ColliderName) return;

        if (conveyorTapCount == 0)
        {
            conveyorTapCount = 1;
            AudioEvents.Post("LavaCartDrop", AudioAction.SetVolume, 10f, GameObject);
            Run(FirstRunX, FirstRunTime, Ease.InOutQuad, relative: false);
            StartCoroutine(HoldCinematic(FirstRunTime));
        }
        else if (steelMachineCollider != null && steelMachineCollider.ActiveSelf)
        {
            conveyorTapCount++;
            Run(StepBy, StepTime, Ease.InOutQuad, relative: true);
            StartCoroutine(HoldCinematic(StepTime));
        }
        else
        {
            conveyorTapCount++;
            Run(FinalBy, FinalTime, Ease.InOutQuad, relative: true);
            StartCoroutine(HoldCinematic(FinalHold));
            DropletSound.playSound = false;
            conveyorPuzzle = true;
        }
    }

    /// <summary>Starts the rumble and moves the belt along x (to <paramref name="x"/>, or by it when relative); the rumble stops when it arrives.</summary>
    private void Run(float x, float duration, Ease ease, bool relative)
    {
        // Finishing a run stops its rumble, so that comes before the new rumble starts.
        _run.Kill(complete: true);
        if (conveyorContainer == null) return;
        AudioEvents.Post("CoveyorStart", GameObject);
        var belt = conveyorContainer.Transform;
        float to = relative ? belt.Position.X + x : x;
        _run = belt.MoveX(to, duration).SetEase(ease).OnComplete(StopRumble);
    }

    private void StopRumble() => AudioEvents.Post("CoveyorStart", AudioAction.StopAll, 0f, GameObject);

    private IEnumerator HoldCinematic(float seconds)
    {
        EventManager.FireCinematicStartEvent(false);
        _holding = true;
        yield return new WaitForSeconds(seconds);
        _holding = false;
        EventManager.FireCinematicEndEvent(false);
    }
}
