namespace Shiftwood.Game;

/// <summary>
/// A cursor object for desktop play: it hangs on the ray through the mouse, 10 units in front of
/// the main camera, or on the interface camera's plane while the menu is open. Switching cameras
/// restarts it (its trail would otherwise streak across the screen).
/// </summary>
public sealed class PointerMouse : Behaviour
{
    [NonSerialized] public Camera? mainCam;
    [NonSerialized] public Camera? uiCam;
    /// <summary>The menu was open on the last frame: the cursor then lives in the interface camera.</summary>
    [NonSerialized] public bool menuMac;
    [NonSerialized] public Camera? currentCam;
    public float zPos;

    protected override void Start()
    {
        mainCam = Camera.Main;
        uiCam = GameManager.instance?.uiCam;
        menuMac = GameManager.menuOpen;
        Use(menuMac);
    }

    protected override void Update()
    {
        if (GameManager.menuOpen != menuMac || currentCam == null)
        {
            menuMac = GameManager.menuOpen;
            Use(menuMac);
            GameObject.SetActive(false);
            GameObject.SetActive(true);
        }
        if (currentCam == null) return;
        var ray = currentCam.ScreenPointToRay(Input.MousePosition);
        Transform.Position = ray.Origin + ray.Direction * zPos;
    }

    private void Use(bool menu)
    {
        mainCam ??= Camera.Main;
        uiCam ??= GameManager.instance?.uiCam;
        currentCam = menu ? uiCam : mainCam;
        zPos = menu ? 0f : 10f;
    }
}
