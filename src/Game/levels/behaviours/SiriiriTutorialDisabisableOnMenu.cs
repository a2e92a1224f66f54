namespace Shiftwood.Game;

/// <summary>
/// A remote-control tutorial panel: hidden at start, shown or hidden again with each press of the
/// "Submit" button. One press flips it once, however long the button is held, so the panel never
/// flickers and never ends up depending on how many frames a press lasted.
/// </summary>
public sealed class SiriiriTutorialDisabisableOnMenu : Behaviour
{
    public GameObject? tut;

    protected override void Start()
    {
        if (tut != null) tut.SetActive(false);
    }

    protected override void Update()
    {
        if (tut != null && Input.GetButtonDown("Submit")) tut.SetActive(!tut.ActiveSelf);
    }
}
