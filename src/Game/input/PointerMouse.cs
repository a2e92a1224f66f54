namespace Shiftwood.Game;

/// <summary>
/// A cursor object for desktop play: it hangs on the ray through the mouse, 10 units in front of
/// the main camera, or on the interface camera's plane while the menu is open. Each switch between
/// the two restarts it once (its trail would otherwise streak across the screen); a camera that is
/// missing costs one warning, and the cursor stays where it is until one is there.
/// </summary>
public sealed class PointerMouse : Behaviour
{
    [NonSerialized] public Camera? mainCam;
    [NonSerialized] public Camera? uiCam;
    /// <summary>The desktop menu object, as the game manager hands it out.</summary>
    [NonSerialized] public GameObject? menuMac;
    [NonSerialized] public Camera? currentCam;
    public float zPos;

    /// <summary>The menu was open on the last frame: the cursor then lives in the interface camera.</summary>
    [NonSerialized] private bool _inMenu;
    [NonSerialized] private bool _warnedMain, _warnedUi;

    protected override void Start()
    {
        mainCam = Camera.Main;
        uiCam = GameManager.instance?.uiCam;
        menuMac = GameManager.instance?.macMenu;
        _inMenu = GameManager.menuOpen;
        currentCam = CameraFor(_inMenu);
    }

    protected override void Update()
    {
        bool menu = GameManager.menuOpen;
        var cam = CameraFor(menu);
        // A restart for a switch of cameras only: a camera still missing must not switch the
        // cursor off and on every frame.
        bool restart = menu != _inMenu || (cam != null && cam != currentCam);
        _inMenu = menu;
        currentCam = cam;
        if (restart)
        {
            GameObject.SetActive(false);
            GameObject.SetActive(true);
        }
        if (currentCam == null) return;
        var ray = currentCam.ScreenPointToRay(Input.MousePosition);
        Transform.Position = ray.Origin + ray.Direction * zPos;
    }

    /// <summary>The camera (and distance) the cursor uses with the menu open or closed; null while it is missing.</summary>
    private Camera? CameraFor(bool menu)
    {
        zPos = menu ? 0f : 10f;
        if (menu)
        {
            uiCam ??= GameManager.instance?.uiCam;
            if (uiCam == null && !_warnedUi)
            {
                _warnedUi = true;
                Log.Warning("game.input", $"{GetType().Name} on '{Name}' found no interface camera (the game manager's uiCam); the cursor stays put while the menu is open");
            }
            return uiCam;
        }
        mainCam ??= Camera.Main;
        if (mainCam == null && !_warnedMain)
        {
            _warnedMain = true;
            Log.Warning("game.input", $"{GetType().Name} on '{Name}' found no main camera; the cursor stays put until there is one");
        }
        return mainCam;
    }
}
