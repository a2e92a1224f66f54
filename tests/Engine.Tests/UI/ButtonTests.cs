/*
 * Checks buttons and toggles by sending simulated mouse and touch input through a TestWorld and
 * reading back click counts, logs, selection and tints. Each test builds its own world, canvas and
 * widgets, then sends input either through the world.UI driver, which takes a path or a point, or
 * by changing raw input state and calling Step. Raw changes are followed by a stepped frame, so
 * their order relative to Step is part of what is tested. The nested Menu and HoverLog behaviours
 * record calls as strings, so that order can be compared as well as number.
 */
using System.Collections;

namespace Shiftwood.Engine.Tests.UI;

public sealed class ButtonTests
{
    /// <summary>
    /// The centre of the 1920 by 1080 screen made by World(). At that size one canvas unit is one
    /// pixel, so canvas offsets can be added straight to it.
    /// </summary>
    private static readonly Vector2 Middle = new(960f, 540f);

    /// <summary>A menu behaviour with handlers of every argument kind the scenes bind.</summary>
    private sealed class Menu : Behaviour
    {
        public readonly List<string> Calls = new();
        public void OnBtnPlay() => Calls.Add("play");
        /// <summary>
        /// Private, yet the Int case of the scene-bound test expects it to run, so a call must find
        /// non-public methods by name as well.
        /// </summary>
        private void OnBtnTileClick(int n) => Calls.Add($"tile {n}");
        public void Scale(float f) => Calls.Add(FormattableString.Invariant($"scale {f}"));
        public void ExitConfirm(bool exit) => Calls.Add($"exit {exit}");
        public void OnButtonLoad(string scene) => Calls.Add($"load {scene}");
        /// <summary>
        /// Run as a coroutine when bound to a click: the body waits at the yield for a later frame,
        /// so "later" lands in Calls after everything that ran in the click itself.
        /// </summary>
        public IEnumerator Later()
        {
            yield return null;
            Calls.Add("later");
        }
        public void Boom() => throw new InvalidOperationException("boom");
    }

    private sealed class HoverLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
    {
        public List<string> Log = new();
        public void OnPointerEnter(UiPointerEvent e) => Log.Add("enter " + Name);
        public void OnPointerExit(UiPointerEvent e) => Log.Add("exit " + Name);
        public void OnPointerDown(UiPointerEvent e) => Log.Add("down " + Name);
        public void OnPointerUp(UiPointerEvent e) => Log.Add("up " + Name);
    }

    private static TestWorld World() => new(screenWidth: 1920, screenHeight: 1080);

    /// <summary>
    /// Pointer paths with the clicks expected from each. The release decides: sliding off A and
    /// back before letting go still gives one click, while ending on a button other than the one
    /// pressed gives none to either.
    /// </summary>
    public static TheoryData<string, string, string?, int, int> Traces => new()
    {
        // press at, move to, then (back) to, clicks of A, clicks of B
        { "A", "A", null, 1, 0 },
        { "A", "out", null, 0, 0 },
        { "A", "out", "A", 1, 0 },
        { "out", "A", null, 0, 0 },
        { "A", "B", null, 0, 0 },
        { "B", "A", "B", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Traces))]
    public void A_click_is_a_press_and_a_release_on_the_same_button(string press, string move, string? back, int clicksA, int clicksB)
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        var a = world.UI.CreateButton("A", canvas, new Vector2(-200f, 0f), new Vector2(200f, 100f));
        var b = world.UI.CreateButton("B", canvas, new Vector2(200f, 0f), new Vector2(200f, 100f));
        int ca = 0, cb = 0;
        a.OnClick.AddListener(() => ca++);
        b.OnClick.AddListener(() => cb++);
        // A has its centre at (760, 540) and B at (1160, 540), each 200 wide, so their inner edges
        // are at 860 and 1060 with a gap between. Any other name gives (960, 950), well above
        // both, whose tops are at 590.
        Vector2 At(string n) => n switch { "A" => Middle + new Vector2(-200f, 0f), "B" => Middle + new Vector2(200f, 0f), _ => new Vector2(960f, 950f) };

        var state = world.Input.State;
        state.SetMouse(At(press), true);
        world.Step();
        state.SetMousePosition(At(move));
        world.Step();
        if (back != null)
        {
            state.SetMousePosition(At(back));
            world.Step();
        }
        // The button is still held here, even on the paths that came back, so a click raised on
        // press or on re-entry would fail before the release.
        Assert.Equal((0, 0), (ca, cb));
        state.SetMouseButton(0, false);
        world.Step();
        Assert.Equal((clicksA, clicksB), (ca, cb));
    }

    [Fact]
    public void Hover_enters_and_leaves_each_object_the_pointer_comes_onto_once()
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        // A button in the bottom-left corner: a mouse that has never moved is no pointer there.
        var corner = world.UI.CreateButton("Corner", canvas, Vector2.Zero, new Vector2(100f, 100f), anchor: Vector2.Zero);
        var play = world.UI.CreateButton("Play", canvas, Vector2.Zero, new Vector2(400f, 200f));
        // Label spans x 810 to 910 inside Play's 760 to 1160, so the pointer can be on both, on
        // Play alone or on neither.
        var label = world.UI.CreateImage("Label", play, new Vector2(-100f, 0f), new Vector2(100f, 50f));
        var onPlay = play.GameObject.AddComponent<HoverLog>();
        var onLabel = label.GameObject.AddComponent<HoverLog>();
        onLabel.Log = onPlay.Log;
        int entered = 0, exited = 0;
        play.PointerEntered += () => entered++;
        play.PointerExited += () => exited++;
        world.Step(3);
        Assert.False(corner.IsHovered);

        world.UI.MoveMouse(Middle + new Vector2(-100f, 0f));
        // At (860, 540) the pointer is on Label, and Play, as its parent, is entered too, child
        // first.
        Assert.Equal(["enter Label", "enter Play"], onPlay.Log);
        Assert.Equal(SelectionState.Highlighted, play.CurrentState);
        // At (1060, 540) the pointer leaves Label but stays within Play, so only the child gets an
        // exit; the move to (1080, 550) crosses no edge and must add nothing.
        world.UI.MoveMouse(Middle + new Vector2(100f, 0f));
        world.UI.MoveMouse(Middle + new Vector2(120f, 10f));
        Assert.Equal(["enter Label", "enter Play", "exit Label"], onPlay.Log);
        Assert.Equal((1, 0), (entered, exited));
        world.UI.MoveMouse(new Vector2(1800f, 1000f));
        Assert.Equal(["enter Label", "enter Play", "exit Label", "exit Play"], onPlay.Log);
        Assert.Equal((1, 1), (entered, exited));
        Assert.Equal(SelectionState.Normal, play.CurrentState);

        // A finger hovers only while it is down.
        onPlay.Log.Clear();
        // The finger lands to the right of Label, so only Play takes part. Enter comes before
        // down, and exit after up, because lifting the finger also ends its hover.
        world.Input.Press(Middle + new Vector2(100f, 0f));
        Assert.Equal(["enter Play", "down Play"], onPlay.Log);
        Assert.Equal(SelectionState.Pressed, play.CurrentState);
        world.Input.Release();
        Assert.Equal(["enter Play", "down Play", "up Play", "exit Play"], onPlay.Log);
        Assert.Equal((2, 2), (entered, exited));
    }

    [Theory]
    [InlineData("flag", "its Button.Interactable is off")]
    [InlineData("group", "the canvas group on 'Canvas/Panel' is not interactable")]
    [InlineData("disabled", "its Button is disabled")]
    public void A_button_that_is_not_interactable_takes_the_pointer_but_does_nothing(string how, string message)
    {
        using var world = World();
        world.Create<GestureRecognizer>("InputManager");
        var canvas = world.UI.CreateCanvas();
        var panel = world.UI.CreateRect("Panel", canvas, Vector2.Zero, new Vector2(800f, 800f));
        var play = world.UI.CreateButton("Play", panel, Vector2.Zero, new Vector2(200f, 100f));
        int clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        // Three ways to switch the button off: its own flag, a group on the parent panel, or the
        // component itself. The group case shows that the state is inherited, and the message must
        // then name the panel rather than the button.
        switch (how)
        {
            case "flag": play.Interactable = false; break;
            case "group": panel.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "disabled": play.Enabled = false; break;
        }
        world.Step();

        // Clicking a point just sends the input and lets it have no effect, whereas clicking by
        // path demands a clickable widget and throws with the reason. Mouse and finger are both
        // tried.
        world.UI.Click(Middle);
        world.Input.Tap(Middle);
        Assert.Equal(0, clicks);
        var e = Assert.Throws<InvalidOperationException>(() => world.UI.Click("Canvas/Panel/Play"));
        Assert.Contains(message, e.Message);
        // Only the flag and group cases leave the Button component enabled. The 0.1 seconds covers
        // the length of a tint fade, so the colour can be compared exactly with the Disabled one.
        if (how != "disabled")
        {
            world.RunFor(0.1);
            Assert.Equal(SelectionState.Disabled, play.CurrentState);
            Assert.Equal(play.Colors.Disabled, ((Graphic)play.TargetGraphic!).Tint);
            Assert.True(Shiftwood.Engine.Input.IsPointerOverUi(Middle));
        }
        Assert.Null(world.UI.System.CurrentSelected);

        // Back on, it clicks.
        play.Interactable = true;
        play.Enabled = true;
        if (panel.GameObject.GetComponent<CanvasGroup>() is { } g) g.Interactable = true;
        world.UI.Click("Canvas/Panel/Play");
        Assert.Equal(1, clicks);
    }

    private static UiCall Call(Menu target, UiArgument kind) => kind switch
    {
        UiArgument.None => new UiCall(target, "OnBtnPlay"),
        UiArgument.Int => UiCall.WithInt(target, "OnBtnTileClick", 7),
        UiArgument.Float => UiCall.WithFloat(target, "Scale", 1.5f),
        UiArgument.Bool => UiCall.WithBool(target, "ExitConfirm", false),
        _ => UiCall.WithString(target, "OnButtonLoad", "Level_map"),
    };

    [Theory]
    [InlineData(UiArgument.None, "play")]
    [InlineData(UiArgument.Int, "tile 7")]
    [InlineData(UiArgument.Float, "scale 1.5")]
    [InlineData(UiArgument.Bool, "exit False")]
    [InlineData(UiArgument.String, "load Level_map")]
    public void Scene_bound_calls_pass_their_argument_and_run_before_code_listeners(UiArgument kind, string expected)
    {
        using var world = World();
        var menu = world.Create<Menu>("StartMenu");
        var canvas = world.UI.CreateCanvas();
        var button = world.UI.CreateButton("Button", canvas, Vector2.Zero, new Vector2(200f, 100f));
        button.OnClick.Calls.Add(Call(menu, kind));
        button.OnClick.AddListener(() => menu.Calls.Add("listener"));

        world.UI.Click("Canvas/Button");
        world.UI.Click("Canvas/Button");
        Assert.Equal([expected, "listener", expected, "listener"], menu.Calls);
    }

    [Fact]
    public void A_broken_call_is_warned_about_once_and_the_others_still_run()
    {
        using var world = World();
        var menu = world.Create<Menu>("StartMenu");
        var canvas = world.UI.CreateCanvas();
        var button = world.UI.CreateButton("Play", canvas, Vector2.Zero, new Vector2(200f, 100f));
        var gone = world.Create<Menu>("Gone");
        // The first three calls cannot be bound: a destroyed target, an unknown name and a
        // parameter list that does not match. Boom and Later can be, and stand before OnBtnPlay,
        // so "play" in the result proves that the remaining calls go on after an exception.
        button.OnClick.Calls.Add(new UiCall(gone, "OnBtnPlay"));
        button.OnClick.Calls.Add(new UiCall(menu, "OnBtnNope"));
        button.OnClick.Calls.Add(UiCall.WithInt(menu, "OnBtnPlay", 3)); // no OnBtnPlay(int)
        button.OnClick.Calls.Add(new UiCall(menu, "Boom"));
        button.OnClick.Calls.Add(new UiCall(menu, "Later"));
        button.OnClick.Calls.Add(new UiCall(menu, "OnBtnPlay"));
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener boom"));
        button.OnClick.AddListener(() => menu.Calls.Add("listener"));
        EngineObject.DestroyImmediate(gone.GameObject);

        world.UI.Click("Canvas/Play");
        world.UI.Click("Canvas/Play");
        world.Step();
        Assert.Equal(["play", "listener", "later", "play", "listener", "later"], menu.Calls);
        var warnings = world.LogLines.Where(l => l.Level == LogLevel.Warning && l.Category == "engine.ui").Select(l => l.Message).ToList();
        // Two clicks with three broken calls would give six warnings if they were repeated; three
        // means one per call.
        Assert.Equal(3, warnings.Count);
        Assert.Contains("Button 'Canvas/Play' OnClick[0]: its target for 'OnBtnPlay' is missing; the call is skipped", warnings);
        Assert.Contains("Button 'Canvas/Play' OnClick[1]: Menu on 'StartMenu' has no method OnBtnNope(); the call is skipped", warnings);
        Assert.Contains("Button 'Canvas/Play' OnClick[2]: Menu on 'StartMenu' has no method OnBtnPlay(Int32); the call is skipped", warnings);
        // Each click: the throwing call and the throwing listener are logged as errors, naming who threw.
        Assert.Equal(2, world.Errors.Count(e => e.Message.StartsWith("Boom of Menu on 'StartMenu' threw InvalidOperationException: boom")));
        Assert.Equal(2, world.Errors.Count(e => e.Message.StartsWith("OnClick listener on 'Canvas/Play': InvalidOperationException: listener boom")));
    }

    [Fact]
    public void A_shared_handler_learns_which_button_was_pressed()
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        var list = world.UI.CreateRect("List", canvas, Vector2.Zero, new Vector2(600f, 600f));
        var seen = new List<string>();
        // Both values are read while the click runs: the selection is already on the pressed
        // button, and its parent's name tells the slot. Button.Current is null again after the
        // click, while the selection stays.
        void OnSelect() => seen.Add(EventSystem.Current.CurrentSelected!.Transform.Parent!.GameObject.Name + "/" + Button.Current!.Name);
        for (int slot = 1; slot <= 3; slot++)
        {
            var group = world.UI.CreateRect(slot.ToString(System.Globalization.CultureInfo.InvariantCulture), list, new Vector2(0f, 200f - 200f * slot), new Vector2(600f, 150f));
            world.UI.CreateButton("Load", group, Vector2.Zero, new Vector2(300f, 100f)).OnClick.AddListener(OnSelect);
        }

        world.UI.Click("Canvas/List/2/Load");
        world.UI.Click("Canvas/List/3/Load");
        Assert.Equal(["2/Load", "3/Load"], seen);
        Assert.Null(Button.Current);
        Assert.Equal("3", EventSystem.Current.CurrentSelected!.Transform.Parent!.GameObject.Name);

        // A press on nothing selectable clears the selection.
        world.UI.Click(new Vector2(50f, 50f));
        Assert.Null(EventSystem.Current.CurrentSelected);
    }

    [Fact]
    public void Listeners_added_during_a_click_run_from_the_next_one_and_copies_keep_only_the_scene_calls()
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        var button = world.UI.CreateButton("Slot", canvas, new Vector2(-300f, 0f), new Vector2(200f, 100f));
        var own = button.GameObject.AddComponent<Menu>();
        button.OnClick.Calls.Add(new UiCall(own, "OnBtnPlay"));
        int extra = 0;
        // The first click runs AddMore alone, so extra is 1; running the new listener in the same
        // click would give 11. With AddMore removed, the second click runs just the added one: 1 +
        // 10 = 11.
        void AddMore() { extra++; button.OnClick.AddListener(() => extra += 10); }
        button.OnClick.AddListener(AddMore);

        world.UI.Click("Canvas/Slot");
        Assert.Equal(1, extra);
        button.OnClick.RemoveListener(AddMore);
        world.UI.Click("Canvas/Slot");
        Assert.Equal(11, extra);

        // The copy's bound call must point at the copy's own Menu, not at the original's, while
        // listeners added from code are left behind. That is why clicking the copy leaves extra at
        // 11 and own.Calls unchanged.
        var copy = EngineObject.Instantiate(button, canvas.Transform);
        copy.GameObject.Name = "Copy";
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300f, 0f);
        var copyMenu = copy.GetComponent<Menu>()!;
        Assert.Same(copyMenu, copy.OnClick.Calls[0].Target);
        Assert.Equal(0, copy.OnClick.ListenerCount);
        world.UI.Click("Canvas/Copy");
        Assert.Equal(["play"], copyMenu.Calls);
        Assert.Equal(["play", "play"], own.Calls);
        Assert.Equal(11, extra);
    }

    [Fact]
    public void Menus_work_and_tints_fade_in_real_time_while_the_game_is_paused()
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        var play = world.UI.CreateButton("Play", canvas, Vector2.Zero, new Vector2(200f, 100f));
        play.Colors.Highlighted = new Color(0.5f, 0.5f, 0.5f, 1f);
        play.Colors.Pressed = new Color(0.2f, 0.2f, 0.2f, 1f);
        int clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        // Set before the first frame, so game time can be checked to be exactly 0 at the end; the
        // fades and the click have to run on unscaled time.
        Time.TimeScale = 0f;

        world.UI.MoveMouse(Middle);
        // One frame of a 0.1 s fade: a sixth of the way from white to 0.5.
        Assert.Equal(1f - 0.5f / 6f, play.TargetGraphic!.Tint.R, 4);
        world.Step(6);
        Assert.Equal(play.Colors.Highlighted, play.TargetGraphic.Tint);

        world.Input.State.SetMouseButton(0, true);
        world.Step(10);
        Assert.Equal(SelectionState.Pressed, play.CurrentState);
        Assert.Equal(play.Colors.Pressed, play.TargetGraphic.Tint);
        world.Input.State.SetMouseButton(0, false);
        world.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(0f, Time.GameTime);
    }

    [Theory]
    [InlineData("missing", "UI.Click(\"Canvas/Menu/Quit\"): 'Canvas/Menu/Quit' does not exist ('Canvas/Menu' has children Play, Popup)")]
    [InlineData("inactive", "UI.Click(\"Canvas/Menu/Play\"): 'Canvas/Menu/Play' is inactive (its parent 'Canvas/Menu' is switched off)")]
    [InlineData("covered", "UI.Click(\"Canvas/Menu/Play\"): 'Canvas/Menu/Play' is covered at its centre (960, 540) by 'Canvas/Menu/Popup'")]
    [InlineData("no button", "UI.Click(\"Canvas/Menu/Popup\"): 'Canvas/Menu/Popup' has no button, toggle or click handler (it has Transform, RectTransform, Image)")]
    public void The_test_driver_says_why_a_button_cannot_be_clicked(string how, string message)
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        var menu = world.UI.CreateRect("Menu", canvas, Vector2.Zero, new Vector2(1000f, 1000f));
        world.UI.CreateButton("Play", menu, Vector2.Zero, new Vector2(200f, 100f));
        // Starts at x 1160 to 1360, clear of Play's 860 to 1060. The covered case moves it to the
        // centre, where it wins as the later sibling.
        var popup = world.UI.CreateImage("Popup", menu, new Vector2(300f, 0f), new Vector2(200f, 200f));
        string path = "Canvas/Menu/Play";
        switch (how)
        {
            case "missing": path = "Canvas/Menu/Quit"; break;
            case "inactive": menu.GameObject.SetActive(false); break;
            case "covered": popup.RectTransform!.AnchoredPosition = Vector2.Zero; break;
            case "no button": path = "Canvas/Menu/Popup"; break;
        }
        var e = Assert.Throws<InvalidOperationException>(() => world.UI.Click(path));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_press_that_is_taken_away_or_whose_button_goes_never_clicks()
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        var play = world.UI.CreateButton("Play", canvas, Vector2.Zero, new Vector2(200f, 100f));
        int clicks = 0;
        play.OnClick.AddListener(() => clicks++);
        var state = world.Input.State;

        // The system cancels the finger.
        state.TouchDown(0, Middle);
        world.Step();
        state.TouchCancel(0);
        world.Step();
        // A finger lands while the mouse is pressed: the mouse press is dropped.
        state.SetMouse(Middle, true);
        world.Step();
        // Lands away from Play, so this finger cannot click it; only the held mouse press could,
        // and the mouse button is then let go over Play.
        state.TouchDown(1, new Vector2(100f, 100f));
        world.Step();
        state.SetMouseButton(0, false);
        state.TouchUp(1);
        world.Step(2);
        Assert.Equal(0, clicks);
        Assert.False(play.IsPressed);

        // The button is switched off, or destroyed, while held.
        state.TouchDown(2, Middle);
        world.Step();
        // Switched back on before the finger lifts over it, so the release meets an active button;
        // no click may follow, because the press was lost while it was off.
        play.GameObject.SetActive(false);
        world.Step();
        play.GameObject.SetActive(true);
        state.TouchUp(2);
        world.Step();
        state.TouchDown(3, Middle);
        world.Step();
        EngineObject.Destroy(play.GameObject);
        world.Step();
        state.TouchUp(3);
        world.Step();
        Assert.Equal(0, clicks);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_reports_changes_from_code_but_not_silent_ones()
    {
        using var world = World();
        var canvas = world.UI.CreateCanvas();
        var background = world.UI.CreateImage("Haptics", canvas, Vector2.Zero, new Vector2(100f, 100f));
        var check = world.UI.CreateImage("Check", background, Vector2.Zero, new Vector2(60f, 60f));
        var toggle = background.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        // The toggle starts on, so this click turns it off. Check covers the middle of Haptics,
        // which means the hit is on a child and has to be passed up to the Toggle on the parent.
        world.UI.Click("Canvas/Haptics");
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        toggle.IsOn = true;
        toggle.SetIsOnWithoutNotify(false);
        toggle.IsOn = false;
        // The click reports false and the first assignment true. The silent set reports nothing
        // but still changes the value, so the assignment of false after it is no change and is not
        // reported.
        Assert.Equal([false, true], changes);
        Assert.False(check.Enabled);
    }
}
