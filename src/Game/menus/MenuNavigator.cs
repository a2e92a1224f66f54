using System.Numerics;

namespace Shiftwood.Game;

/// <summary>
/// Drives a menu from the keyboard or a game pad: the arrow keys (or WASD, the d-pad, the left
/// stick) move a selection between the buttons and sliders that are on screen under this object,
/// Enter or the pad's south button (A) presses the selected button, and Esc or the east button (B)
/// presses the first of <see cref="backButtons"/> that is on screen: a confirmation's No, the
/// settings' Back, and so on. Left and right on a slider step it by <see cref="SliderStep"/> of its
/// range. A move goes to the nearest widget in that direction as the player sees the screen, so the
/// columns, the two-column settings and the Yes/No rows need no wiring.
/// <para>
/// The selection shows as <see cref="highlight"/>, a frame laid over the selected widget, and as the
/// widget's own "buttonSelect" child where it has one. Mouse and keys take turns: the highlight
/// appears with the first navigation key (on the widget under the mouse, if it rests on one) and
/// hides as soon as the mouse moves; a click makes the clicked widget the selection, so the keys
/// carry on from where the mouse left off. While the highlight shows and the player has not chosen
/// a widget yet (a panel just opened, or the chosen one went away with its panel), the selection
/// follows the menu: the widget that was chosen before when it comes back, else the first of
/// <see cref="preferred"/> on screen (the cautious No of a delete), else the first widget in the
/// menu's order.
/// </para>
/// Everything runs on real time: the pause menu is driven at time scale 0.
/// </summary>
public sealed class MenuNavigator : Behaviour
{
    /// <summary>Name of the child that a start-menu button shows while it is selected.</summary>
    public const string SelectMarkName = "buttonSelect";
    /// <summary>Stick deflection that counts as a push.</summary>
    public const float StickPush = 0.5f;
    /// <summary>Real seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    /// <summary>Part of a slider's range one step of left or right moves it.</summary>
    public const float SliderStep = 0.1f;
    /// <summary>Canvas units the highlight frame stands out around the selected widget.</summary>
    public const float HighlightMargin = 10f;

    /// <summary>Pressed by Esc or B: the first one that is on screen and interactable.</summary>
    public Button[] backButtons = Array.Empty<Button>();
    /// <summary>Chosen first when the selection follows the menu (the order counts).</summary>
    public Button[] preferred = Array.Empty<Button>();
    /// <summary>Widgets under this object that the keys never select (the pause menu's corner button).</summary>
    public Selectable[] ignored = Array.Empty<Selectable>();
    /// <summary>The frame laid over the selected widget; it sits among this menu's canvas objects, drawn last.</summary>
    public RectTransform? highlight;
    /// <summary>
    /// Whether Esc is this menu's back key. The pause menu's own Esc key opens and closes it, so there
    /// only B goes through here.
    /// </summary>
    public bool escapeGoesBack = true;
    /// <summary>Runs when Enter, A, Esc or B is pressed while the menu has nothing to select (the start menu's intro skips).</summary>
    public UiEvent whenIdle = new();

    [NonSerialized] private Selectable? _selected;
    /// <summary>The player chose the selection (a move or a click); otherwise it follows the menu.</summary>
    [NonSerialized] private bool _chosen;
    /// <summary>
    /// Chosen widgets that went away with their panel, newest last: the Settings button while the
    /// settings are open, then a widget of the settings while a confirmation is up. Taken back when
    /// they come back, so Back lands where the player left. A few levels are all menus nest. A list
    /// that was built anew (the saved games after a cancelled question) has a new widget of the same
    /// path, which stands in for the old one.
    /// </summary>
    [NonSerialized] private readonly Selectable?[] _lost = new Selectable?[4];
    [NonSerialized] private readonly string?[] _lostPaths = new string?[4];
    [NonSerialized] private int _lostCount;
    [NonSerialized] private bool _showing;
    [NonSerialized] private GameObject? _mark;
    [NonSerialized] private Transform? _focusRoot;
    [NonSerialized] private int _focusFrames;
    [NonSerialized] private Vector2 _heldDirection;
    [NonSerialized] private float _repeatAt;

    /// <summary>What the keys act on now (null when nothing is on screen or the keys were never used).</summary>
    public Selectable? Selected => _showing ? _selected : null;

    /// <summary>Whether the highlight is shown (keys in use since the mouse last moved).</summary>
    public bool Showing => _showing;

    protected override void OnDisable()
    {
        _showing = false;
        _selected = null;
        _chosen = false;
        Array.Clear(_lost);
        Array.Clear(_lostPaths);
        _lostCount = 0;
        ShowHighlight(null);
    }

    protected override void Update()
    {
        if (Input.MouseDelta != Vector2.Zero || Input.GetMouseButtonDown(0)) MouseTurn();

        Vector2 step = DirectionPressed();
        bool submit = Input.GetButtonDown("Submit") && !AltHeld();
        bool back = Input.GetKeyDown(Key.GamepadEast) || (escapeGoesBack && Input.GetKeyDown(Key.Escape));

        if (!IsCandidate(_selected))
        {
            if (_chosen && _selected != null && _selected.IsAlive) Remember(_selected);
            _selected = null;
            _chosen = false;
        }
        if (_focusRoot != null) TakeFocus();
        if (!_chosen && (_showing || step != Vector2.Zero || submit || back)) _selected = FollowMenu();

        if (back)
        {
            // Going back is never a surprise, so it acts at once, even before the highlight shows.
            _showing = true;
            Back();
        }
        else if (submit || step != Vector2.Zero)
        {
            if (_selected == null)
            {
                if (submit) whenIdle.Invoke();
            }
            // The first key after the mouse only shows where the keys are (on the widget under the
            // mouse, when it rests on one): it never presses unseen.
            else if (!_showing)
            {
                _showing = true;
                if (HoveredIn(Transform) is { } hovered)
                {
                    _selected = hovered;
                    _chosen = true;
                }
            }
            else if (submit) Submit();
            else Move(step);
        }
        ShowHighlight(_showing ? _selected : null);
    }

    /// <summary>
    /// Moves the selection to the first widget under <paramref name="root"/> (a panel a button just
    /// brought forward), now or, while the panel is still building up, as soon as one is there.
    /// </summary>
    public void SelectFirstIn(GameObject root)
    {
        _focusRoot = root.Transform;
        _focusFrames = FocusPatienceFrames;
        TakeFocus();
    }

    /// <summary>Frames a focus request waits for its panel to show a widget.</summary>
    private const int FocusPatienceFrames = 30;

    private void TakeFocus()
    {
        if (_focusRoot == null || !_focusRoot.GameObject.IsAlive || --_focusFrames < 0)
        {
            _focusRoot = null;
            return;
        }
        if (FirstIn(_focusRoot) is not { } s) return;
        if (_chosen && _selected != null && !ReferenceEquals(_selected, s)) Remember(_selected);
        _selected = s;
        _chosen = true;
        _focusRoot = null;
    }

    // ---------------- input ----------------

    private static bool AltHeld() => Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt);

    /// <summary>
    /// A unit step (x right, y up) on the frame a direction is pushed, and again while it is held
    /// past the repeat delay; zero otherwise. Keys and the stick both feed the raw axes.
    /// </summary>
    private Vector2 DirectionPressed()
    {
        float h = Input.GetAxisRaw("Horizontal"), v = Input.GetAxisRaw("Vertical");
        Vector2 dir = MathF.Abs(h) >= MathF.Abs(v)
            ? (MathF.Abs(h) >= StickPush ? new Vector2(MathF.Sign(h), 0f) : Vector2.Zero)
            : (MathF.Abs(v) >= StickPush ? new Vector2(0f, MathF.Sign(v)) : Vector2.Zero);
        float now = Time.UnscaledTime;
        if (dir == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            return Vector2.Zero;
        }
        if (dir != _heldDirection)
        {
            _heldDirection = dir;
            _repeatAt = now + RepeatDelay;
            return dir;
        }
        if (now < _repeatAt) return Vector2.Zero;
        _repeatAt = now + RepeatEvery;
        return dir;
    }

    /// <summary>The mouse took over: hide the highlight, and a widget it pressed becomes the keys' starting point.</summary>
    private void MouseTurn()
    {
        _showing = false;
        var pressed = EventSystem.Current.CurrentSelected?.GetComponent<Selectable>();
        if (pressed != null && IsCandidate(pressed))
        {
            _selected = pressed;
            _chosen = true;
        }
    }

    // ---------------- actions ----------------

    private void Submit()
    {
        if (_selected is Button b)
        {
            // Chosen, so the selection stays with it while the panel it opens builds up.
            _chosen = true;
            b.Click();
        }
    }

    private void Back()
    {
        foreach (var b in backButtons)
        {
            if (b == null || !IsOnScreen(b)) continue;
            b.Click();
            return;
        }
        if (_selected == null) whenIdle.Invoke();
    }

    private void Move(Vector2 dir)
    {
        if (_selected is Slider slider && dir.Y == 0f)
        {
            slider.Value = Mathf.Clamp(slider.Value + dir.X * SliderStep * (slider.Max - slider.Min), slider.Min, slider.Max);
            return;
        }
        var from = _selected;
        if (from == null) return;
        var next = Nearest(from, dir);
        if (next == null) return;
        _selected = next;
        _chosen = true;
        // The keys reaching a button sound as the mouse coming onto it does.
        if (next.GetComponent<ButtonHover>() != null) AudioEvents.Post("ButtonHover");
        ScrollIntoView(next);
    }

    // ---------------- choosing ----------------

    /// <summary>A widget the keys may select: alive, on screen under this menu, interactable, not ignored.</summary>
    private bool IsCandidate(Selectable? s)
    {
        if (s == null || !s.IsAlive) return false;
        foreach (var i in ignored)
            if (ReferenceEquals(i, s)) return false;
        // The screen test last: it asks the interface what lies over the widget.
        for (var t = s.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t, Transform)) return IsOnScreen(s);
        return false;
    }

    private static bool IsOnScreen(Selectable s) =>
        s.IsAlive && s.IsInteractable() && s.GetComponent<RectTransform>() is { } rt && !rt.ScreenRect.IsEmpty && !Covered(rt);

    /// <summary>
    /// Another canvas lies over the widget's middle and would take the pointer there (the
    /// achievements page's dimmer over the start menu): the keys leave it alone as the mouse must,
    /// so one Esc never closes that page and asks to quit the game as well. Graphics of the widget's
    /// own canvas do not count: a saved game scrolled out of its list is clipped, not covered.
    /// </summary>
    private static bool Covered(RectTransform rt)
    {
        var top = EventSystem.Current.GraphicAt(rt.ScreenRect.Center);
        if (top == null) return false;
        var topCanvas = top.GetComponent<RectTransform>()?.Canvas;
        return topCanvas != null && !ReferenceEquals(topCanvas, rt.Canvas);
    }

    private Selectable? FollowMenu()
    {
        for (int i = _lostCount - 1; i >= 0; i--)
        {
            var back = _lost[i];
            // A destroyed widget equals null, so ask the reference itself.
            if (back is not null && !back.IsAlive && _lostPaths[i] is { } path)
                back = GameObject.Find(path)?.GetComponent<Selectable>();
            if (!IsCandidate(back)) continue;
            // What was left after it is gone for good once the player is back here.
            for (int j = i; j < _lostCount; j++) { _lost[j] = null; _lostPaths[j] = null; }
            _lostCount = i;
            _chosen = true;
            return back;
        }
        foreach (var p in preferred)
            if (IsCandidate(p)) return p;
        return FirstIn(Transform);
    }

    private void Remember(Selectable s)
    {
        if (_lostCount == _lost.Length)
        {
            Array.Copy(_lost, 1, _lost, 0, _lost.Length - 1);
            Array.Copy(_lostPaths, 1, _lostPaths, 0, _lostPaths.Length - 1);
            _lostCount--;
        }
        _lostPaths[_lostCount] = s.GameObject.Path;
        _lost[_lostCount++] = s;
    }

    /// <summary>The candidate the mouse rests on, if any.</summary>
    private Selectable? HoveredIn(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.GetComponent<Selectable>() is { } s && s.IsHovered && IsCandidate(s)) return s;
        for (int i = 0; i < t.ChildCount; i++)
            if (HoveredIn(t.GetChild(i)) is { } found) return found;
        return null;
    }

    /// <summary>The first candidate in the menu's order (depth first, as the hierarchy lists it).</summary>
    private Selectable? FirstIn(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.GetComponent<Selectable>() is { } s && IsCandidate(s)) return s;
        for (int i = 0; i < t.ChildCount; i++)
            if (FirstIn(t.GetChild(i)) is { } found) return found;
        return null;
    }

    /// <summary>
    /// The candidate nearest to <paramref name="from"/> in the direction <paramref name="dir"/>: one
    /// that lies wholly past the current one's centre that way (a button of the same column that a
    /// birth animation has made a little wider is not "to the right"), by the distance along the
    /// direction plus the distance sideways, so the next row of a two-column page is reached from
    /// either column.
    /// </summary>
    private Selectable? Nearest(Selectable from, Vector2 dir)
    {
        Vector2 c = from.GetComponent<RectTransform>()!.ScreenRect.Center;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        Visit(Transform, from, c, dir, ref best, ref bestScore);
        return best;
    }

    private void Visit(Transform t, Selectable from, Vector2 c, Vector2 dir, ref Selectable? best, ref float bestScore)
    {
        if (!t.GameObject.ActiveInHierarchy) return;
        if (t.GetComponent<Selectable>() is { } s && !ReferenceEquals(s, from) && IsCandidate(s))
        {
            UiRect r = s.GetComponent<RectTransform>()!.ScreenRect;
            Vector2 o = r.Center - c;
            float along = Vector2.Dot(o, dir);
            float side = MathF.Abs(dir.X * o.Y - dir.Y * o.X);
            // The near edge of the candidate, measured from the current centre along the direction.
            float nearEdge = dir.X > 0f ? r.XMin - c.X : dir.X < 0f ? c.X - r.XMax : dir.Y > 0f ? r.YMin - c.Y : c.Y - r.YMax;
            if (nearEdge >= 0f)
            {
                float score = along + side;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = s;
                }
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), from, c, dir, ref best, ref bestScore);
    }

    /// <summary>A widget in a scroll view (the saved games) is scrolled into its viewport when the keys reach it.</summary>
    private static void ScrollIntoView(Selectable s)
    {
        var scroll = s.GetComponentInParent<ScrollRect>();
        if (scroll?.ViewRect is not { } view || s.GetComponent<RectTransform>() is not { } rt) return;
        UiRect r = rt.CanvasRect, v = view.CanvasRect;
        float dy = 0f;
        if (r.YMax > v.YMax) dy = v.YMax - r.YMax - HighlightMargin;
        else if (r.YMin < v.YMin) dy = v.YMin - r.YMin + HighlightMargin;
        if (dy != 0f) scroll.MoveContent(new Vector2(0f, dy));
    }

    // ---------------- showing ----------------

    private void ShowHighlight(Selectable? s)
    {
        var mark = s != null && s.Transform.Find(SelectMarkName) is { } m ? m.GameObject : null;
        if (!ReferenceEquals(mark, _mark))
        {
            if (_mark != null && _mark.IsAlive) _mark.SetActive(false);
            _mark = mark;
            mark?.SetActive(true);
        }
        if (highlight == null) return;
        var frame = highlight.GameObject;
        var parent = highlight.Transform.Parent;
        if (s == null || parent == null)
        {
            if (frame.ActiveSelf) frame.SetActive(false);
            return;
        }
        // Canvas units both; a frame straight under the canvas object measures from the canvas's corner.
        UiRect r = s.GetComponent<RectTransform>()!.CanvasRect;
        UiRect p = parent.GetComponent<RectTransform>() is { } prt ? prt.CanvasRect : default;
        highlight.AnchorMin = highlight.AnchorMax = highlight.Pivot = Vector2.Zero;
        highlight.AnchoredPosition = new Vector2(r.X - p.X - HighlightMargin, r.Y - p.Y - HighlightMargin);
        highlight.SizeDelta = new Vector2(r.Width + 2f * HighlightMargin, r.Height + 2f * HighlightMargin);
        if (!frame.ActiveSelf) frame.SetActive(true);
    }
}
