namespace Shiftwood.Game;

/// <summary>A timeline switches this object on to cue the main camera's animation "triggerCam".</summary>
public sealed class TimelineTriggerCamByEnable : Behaviour
{
    [NonSerialized] public Camera? _camera;
    [NonSerialized] public Animator? cameraAnimator;

    protected override void Awake() => Find();

    private void Find()
    {
        _camera = Camera.Main;
        cameraAnimator = _camera?.GameObject.GetComponent<Animator>();
    }

    protected override void OnEnable()
    {
        // The camera may be created after this object in the same scene; look again rather than miss the cue.
        if (cameraAnimator == null) Find();
        cameraAnimator?.SetTrigger("triggerCam");
    }
}
