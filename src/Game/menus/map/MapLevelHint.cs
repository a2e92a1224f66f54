using System.Globalization;

namespace Shiftwood.Game;

/// <summary>
/// The line at the foot of the world map that tells the player what a click does: once a marker
/// was clicked (the hero walks there), that clicking it again enters the level; when she stands on
/// a marker she was not sent to (the map opened there), that a click enters it. Hidden while the
/// bird's unlock flight holds the map, while a menu is open, or once a level is being entered.
/// </summary>
public sealed class MapLevelHint : Behaviour
{
    /// <summary>The box that holds the line: shown only while there is something to say.</summary>
    public GameObject? panel;
    /// <summary>The text widget that shows the line (the first under this object when the scene sets none).</summary>
    public Text? text;

    [NonSerialized] private MapController? _controller;
    [NonSerialized] private int _shownIndex = -2;
    [NonSerialized] private bool _shownClicked;

    protected override void Start()
    {
        text ??= GetComponentInChildren<Text>(includeInactive: true);
        panel ??= text?.GameObject;
        _controller = FindObjectOfType<MapController>();
        if (text == null) Log.Warning("game.map", $"'{Name}' has no text to show the map's hint in");
        if (_controller == null) Log.Warning("game.map", $"'{Name}' found no MapController; the map shows no hint");
        Show(-1, false);
    }

    protected override void Update()
    {
        if (_controller == null || text == null) return;
        int index = -1;
        bool clicked = false;
        if (!GameManager.CinematicRunning && !GameManager.menuOpen && !_controller.levelEntering)
        {
            var levels = _controller.mapColliders;
            for (int i = 0; i < levels.Length && index < 0; i++)
            {
                var level = levels[i];
                if (!level.GameObject.ActiveInHierarchy) continue;
                // A marker's own field names it only while its click is the one under way.
                if (level.clickedLevel == level.Name) { index = i; clicked = true; }
            }
            for (int i = 0; i < levels.Length && index < 0; i++)
                if (levels[i].playerInside && levels[i].GameObject.ActiveInHierarchy) index = i;
        }
        if (index != _shownIndex || clicked != _shownClicked) Show(index, clicked);
    }

    private void Show(int index, bool clicked)
    {
        _shownIndex = index;
        _shownClicked = clicked;
        if (text == null) return;
        var box = panel ?? text.GameObject;
        if (box.ActiveSelf != index >= 0) box.SetActive(index >= 0);
        if (index < 0 || _controller == null) return;
        string name = _controller.mapColliders[index].Name;
        var sign = GameObject.FindIncludingInactive(MapLevelSign.SignsName)?.Transform.Find(name)?.GameObject.GetComponent<MapLevelSign>();
        string title = sign != null && sign.shownTitle.Length > 0 ? sign.shownTitle : name;
        string action = clicked
            ? MapLevelSign.Text("map.hint.again", "click it again to enter")
            : MapLevelSign.Text("map.hint.enter", "click it to enter");
        text.Text = (index + 1).ToString(CultureInfo.InvariantCulture) + " · " + title + " — " + action;
    }
}
