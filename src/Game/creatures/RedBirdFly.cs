using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The bird in the air. Each time it is shown it beats its wings in bursts and, unless
/// <see cref="disable"/> is set, announces a numbered move on the bus, so that a
/// <see cref="RedBirdScript"/> plays the flight with that number. Its model and shadow come back a
/// moment after it is shown, once the path has placed it, so it never flashes at its old spot.
/// </summary>
public sealed class RedBirdFly : Behaviour
{
    public Animator? redBirdFlyAnimator;
    /// <summary>How many times the bird has been shown; the number of the move it announces.</summary>
    public int enabledCounter;
    public Animator? redBirdControllerAnimator;
    /// <summary>Keeps the wings beating without the glides in between.</summary>
    public bool onlyFlap;
    /// <summary>Set for scenes run by <see cref="RedBird"/>: that controller shows this bird itself at take-off, and an announcement would send it on a second move.</summary>
    public bool disable;
    public TrailRenderer? trail;
    /// <summary>The blob shadow under the flying bird, hidden with its model.</summary>
    public Renderer? shadowProjector;

    /// <summary>Seconds after being shown before the model and shadow are drawn.</summary>
    public const float ShowDelay = 0.03f;

    [NonSerialized] private MeshRenderer? _mesh;
    [NonSerialized] private Coroutine? _wings;
    [NonSerialized] private Coroutine? _show;

    protected override void Awake()
    {
        _mesh = BirdParts.FindMesh(GameObject);
        if (Transform.Find("Trail") is { } child && child.GameObject.GetComponent<TrailRenderer>() is { } childTrail) trail = childTrail;
        trail?.Clear();
    }

    protected override void OnEnable()
    {
        redBirdFlyAnimator = GetComponent<Animator>() ?? redBirdFlyAnimator;
        StopCoroutine(_wings);
        _wings = StartCoroutine(WingLoop());

        enabledCounter++;
        if (!disable) EventManager.FireRedBirdMoveEvent(enabledCounter);

        // A disable or destroy from inside the announcement leaves nothing to show.
        if (!IsActiveAndEnabled) return;
        trail?.Clear();
        StopCoroutine(_show);
        _show = StartCoroutine(ShowAfterDelay());
    }

    protected override void Start() => trail?.Clear();

    protected override void OnDisable()
    {
        // Hiding only the component leaves the object's sequences running, so the loops are stopped here.
        StopCoroutine(_wings);
        StopCoroutine(_show);
        _wings = null;
        _show = null;
        SetDrawn(false);
    }

    private IEnumerator ShowAfterDelay()
    {
        yield return new WaitForSeconds(ShowDelay);
        SetDrawn(true);
    }

    private void SetDrawn(bool on)
    {
        if (_mesh != null) _mesh.Enabled = on;
        if (shadowProjector != null) shadowProjector.Enabled = on;
    }

    private IEnumerator WingLoop()
    {
        while (true)
        {
            redBirdFlyAnimator?.SetBool("flapping", true);
            yield return new WaitForSeconds(Random.Range(0.5f, 1f));
            if (onlyFlap) continue;
            redBirdFlyAnimator?.SetBool("flapping", false);
            yield return new WaitForSeconds(Random.Range(0.5f, 0.8f));
        }
    }

    /// <summary>Clip event of the wing beat; silent while the bird is off screen.</summary>
    public void PlayFlapSound()
    {
        if (_mesh != null && _mesh.IsVisible) AudioEvents.Post("RedBirdFlap", GameObject);
    }
}
