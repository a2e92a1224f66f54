namespace Shiftwood.Game;

/// <summary>The hero walking into this volume cues the main camera's animation "triggerCam" after <see cref="delay"/> seconds, on every entry.</summary>
public sealed class CameraTrigger : Behaviour
{
    [NonSerialized] public Camera? _camera;
    [NonSerialized] public Animator? cameraAnimator;
    public float delay;

    protected override void Start()
    {
        _camera = Camera.Main;
        cameraAnimator = _camera?.GameObject.GetComponent<Animator>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        // Each entry gets its own timer, so two quick entries cue the camera twice.
        StartCoroutine(TriggerAfter(delay));
    }

    private System.Collections.IEnumerator TriggerAfter(float seconds)
    {
        if (seconds > 0f) yield return new WaitForSeconds(seconds);
        TriggerCamera();
    }

    public void TriggerCamera() => cameraAnimator?.SetTrigger("triggerCam");
}
