/*
 * Tests how pointer, touch and wheel input becomes taps, swipes, drags and pinches. Setup builds a
 * world with one recognizer and one recording handler; a test then feeds input, either through the
 * world's input helper, which runs frames itself, or through the raw input state, where the test
 * steps the frames. Handlers append short texts to a log, and Compact folds repeats so that a
 * whole gesture can be compared as one string. Later tests cover blocked presses, several handlers
 * or recognizers, the mouse, a camera-based swipe and memory use per frame. Distances are in
 * pixels on input and in centimetres for thresholds and pinch deltas, so the screen density
 * matters throughout.
 */
using System.Globalization;

namespace Shiftwood.Engine.Tests.Input;

public sealed class GestureTests
{
    /// <summary>Writes every gesture it receives into a shared log, tagged with its object's name.</summary>
    private sealed class Recorder : Behaviour, ITapHandler, ISwipeHandler, IDragHandler, IPinchHandler
    {
        /// <summary>
        /// Not readonly, because the delivery-order test points several recorders at one list. The
        /// typed lists below stay separate for each recorder and keep the full gesture data that
        /// the log text leaves out.
        /// </summary>
        public List<string> Log = new();
        public readonly List<SwipeGesture> Swipes = new();
        public readonly List<DragGesture> Drags = new();
        public readonly List<PinchGesture> Pinches = new();
        /// <summary>
        /// Off by default, so tests with a single recorder can expect plain texts; switched on
        /// where several objects write to one log.
        /// </summary>
        public bool Tagged;

        private void Add(string s) => Log.Add(Tagged ? Name + ":" + s : s);
        /// <summary>
        /// Formatted with the invariant culture, so expected texts such as "tap 100,100" hold
        /// whatever the machine's number format.
        /// </summary>
        public void OnTap(TapGesture g) => Add(FormattableString.Invariant($"tap {g.Position.X},{g.Position.Y}"));
        public void OnSwipe(SwipeGesture g) { Swipes.Add(g); Add("swipe " + g.Direction); }
        public void OnDrag(DragGesture g) { Drags.Add(g); Add("drag " + g.Phase); }
        public void OnPinch(PinchGesture g) { Pinches.Add(g); Add("pinch " + g.Phase); }
    }

    private sealed class TapOnly : Behaviour, ITapHandler
    {
        public int Taps;
        public void OnTap(TapGesture g) => Taps++;
    }

    /// <summary>
    /// Covers everything left of maxX. The edge itself is free: with maxX 200, x = 199 is blocked
    /// and x = 200 is not.
    /// </summary>
    private sealed class Blocker(float maxX) : IPointerBlocker
    {
        public bool BlocksPointer(Vector2 p) => p.X < maxX;
    }

    /// <summary>
    /// The step after creation runs one frame before any input arrives. The caller owns the
    /// returned world and has to dispose it.
    /// </summary>
    private static (TestWorld world, Recorder rec) Setup(float dpi = 96f)
    {
        var world = new TestWorld(dpi: dpi);
        world.Create<GestureRecognizer>("InputManager");
        var rec = world.Create<Recorder>("Rec");
        world.Step();
        return (world, rec);
    }

    /// <summary>"a, a, a, b" → "a×3, b": long drags stay readable in expectations.</summary>
    private static string Compact(List<string> log)
    {
        var parts = new List<string>();
        for (int i = 0; i < log.Count;)
        {
            // j runs to the end of the stretch of equal entries, and i jumps there. Only
            // neighbours are folded, so "a, b, a" stays as it is and the order of events is kept.
            // Each stretch has at least one entry, so the loop always moves on.
            int j = i;
            while (j < log.Count && log[j] == log[i]) j++;
            parts.Add(j - i > 1 ? $"{log[i]}×{j - i}" : log[i]);
            i = j;
        }
        return string.Join(", ", parts);
    }

    /// <summary>
    /// Plays a trace: "d x,y" puts finger 0 down, "m x,y/n" moves it there over n frames, "h n" holds
    /// still n frames, "u" lifts it. Each step is followed by its frames.
    /// </summary>
    private static void Play(TestWorld world, string trace)
    {
        // Steps are separated by single spaces; a double space would give an empty step, and
        // step[0] would throw.
        foreach (var step in trace.Split(' '))
        {
            switch (step[0])
            {
                case 'd': world.Input.Press(Point(step[1..])); break;
                case 'm':
                {
                    var parts = step[1..].Split('/');
                    // MoveTo takes seconds, so the frame count is multiplied by the length of a
                    // frame: /6 at 60 frames per second is 0.1 s.
                    world.Input.MoveTo(Point(parts[0]), int.Parse(parts[1], CultureInfo.InvariantCulture) * TestWorld.FrameTime);
                    break;
                }
                case 'h': world.Step(int.Parse(step[1..], CultureInfo.InvariantCulture)); break;
                case 'u': world.Input.Release(); break;
                // A mistyped trace fails loudly instead of being played without the step.
                default: throw new ArgumentException("bad trace step " + step);
            }
        }
    }

    /// <summary>
    /// Parses "x,y" with a dot as the decimal sign. The comma separates the coordinates, so it
    /// cannot also be a decimal comma.
    /// </summary>
    private static Vector2 Point(string s)
    {
        var xy = s.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }

    // 96 dpi: 37.8 pixels per centimetre. Defaults: tap ≤ 0.35 s and ≤ 0.5 cm (18.9 px); drag past
    // 0.5 cm; swipe ≥ 1 cm (37.8 px) at ≥ 3 cm/s.
    [Theory]
    [InlineData("d100,100 u", "tap 100,100")]
    [InlineData("d100,100 m110,100/1 u", "tap 100,100")]                       // a little wobble is still a tap
    [InlineData("d100,100 h30 u", "")]                                         // held too long
    [InlineData("d100,100 m130,100/1 m100,100/1 u", "drag Began, drag Changed, drag Ended")] // strayed, came back: no tap, no swipe
    [InlineData("d100,100 m300,100/6 u", "drag Began, drag Changed×5, drag Ended, swipe Right")]
    [InlineData("d100,100 m300,100/6 h120 u", "drag Began, drag Changed×5, drag Ended")]     // lingered: too slow on average to swipe
    [InlineData("d100,100 m100,130/2 h5 m100,200/3 u", "drag Began, drag Changed×3, drag Ended, swipe Up")] // still frames report nothing
    [InlineData("d100,100 m100,400/1 u", "drag Began, drag Ended, swipe Up")]
    public void Pointer_traces_become_taps_drags_and_swipes(string trace, string expected)
    {
        var (world, rec) = Setup();
        // Disposes the world at the end of the test; the using is separate because a deconstructed
        // tuple cannot be declared with one.
        using var _ = world;
        // Two traces worked through: 200 px is 5.3 cm, and with 6 moving frames, 120 still ones
        // and the release it takes 127 frames or 2.1 s, so about 2.5 cm/s, below the 3 needed to
        // swipe. Moving 30 px in 2 frames passes 15 px first, still under 18.9, so the drag begins
        // on the second frame and only the three later moving frames report Changed.
        Play(world, trace);
        Assert.Equal(expected, Compact(rec.Log));
    }

    /// <summary>
    /// The sectors are centred on multiples of 45 degrees, with edges halfway between. The rows lie
    /// 0.1 degree either side of an edge, since an angle that goes through cosine and sine need not
    /// come back exactly; the exact edges are tested on SwipeSectors below.
    /// </summary>
    [Theory]
    [InlineData(0f, SwipeDirection.Right)]
    [InlineData(45f, SwipeDirection.UpperRight)]
    [InlineData(90f, SwipeDirection.Up)]
    [InlineData(135f, SwipeDirection.UpperLeft)]
    [InlineData(180f, SwipeDirection.Left)]
    [InlineData(225f, SwipeDirection.LowerLeft)]
    [InlineData(270f, SwipeDirection.Down)]
    [InlineData(315f, SwipeDirection.LowerRight)]
    [InlineData(22.4f, SwipeDirection.Right)]
    [InlineData(22.6f, SwipeDirection.UpperRight)]
    [InlineData(67.4f, SwipeDirection.UpperRight)]
    [InlineData(67.6f, SwipeDirection.Up)]
    [InlineData(157.6f, SwipeDirection.Left)]
    [InlineData(247.4f, SwipeDirection.LowerLeft)]
    [InlineData(292.6f, SwipeDirection.LowerRight)]
    [InlineData(337.4f, SwipeDirection.LowerRight)]
    [InlineData(337.6f, SwipeDirection.Right)]
    public void Swipes_get_one_of_eight_flags_by_45_degree_sectors(float degrees, SwipeDirection expected)
    {
        var (world, rec) = Setup();
        using var _ = world;
        var start = new Vector2(640, 360);
        float r = degrees * MathF.PI / 180f;
        // The end lies on a circle of 200 px, or 5.3 cm, so each row is long enough to swipe and
        // only the direction varies. Angles run counter-clockwise from the right with y upwards,
        // so 90 degrees ends above the start.
        var end = start + new Vector2(MathF.Cos(r), MathF.Sin(r)) * 200f;

        world.Input.Swipe(start, end);

        var swipe = Assert.Single(rec.Swipes);
        Assert.Equal(expected, swipe.Direction);
        Assert.Equal((int)expected, (int)swipe.Direction);
        Assert.Equal(start, swipe.StartPosition);
        Assert.Equal(end, swipe.EndPosition);
    }

    /// <summary>
    /// Each sector includes its lower edge and excludes its upper one: 22.5 up to but not including
    /// 67.5 is UpperRight. Angles outside 0 to 360 wrap round, so −22.5 equals 337.5 and gives
    /// Right.
    /// </summary>
    [Theory]
    [InlineData(22.5f, SwipeDirection.UpperRight)]
    [InlineData(67.5f, SwipeDirection.Up)]
    [InlineData(337.5f, SwipeDirection.Right)]
    [InlineData(-22.5f, SwipeDirection.Right)]
    [InlineData(360f, SwipeDirection.Right)]
    [InlineData(-45f, SwipeDirection.LowerRight)]
    public void An_angle_exactly_on_a_boundary_belongs_to_the_sector_counter_clockwise_of_it(float degrees, SwipeDirection expected) =>
        Assert.Equal(expected, SwipeSectors.FromAngle(degrees));

    [Fact]
    public void Swipe_flags_keep_their_numbers()
    {
        // Each direction has a bit of its own, so several can be combined in one mask. The corners
        // do not follow the order of the sides: LowerRight is 64 and LowerLeft 128.
        Assert.Equal([1, 2, 4, 8, 16, 32, 64, 128],
            new[] { SwipeDirection.Left, SwipeDirection.Right, SwipeDirection.Up, SwipeDirection.Down,
                    SwipeDirection.UpperLeft, SwipeDirection.UpperRight, SwipeDirection.LowerRight, SwipeDirection.LowerLeft }.Select(f => (int)f));
    }

    [Fact]
    public void Swipe_velocity_is_the_average_speed_in_pixels_per_second()
    {
        var (world, rec) = Setup();
        using var _ = world;
        world.Input.Swipe(new Vector2(100, 100), new Vector2(400, 100), seconds: 0.1); // 6 moving frames + the release frame

        var s = Assert.Single(rec.Swipes);
        Assert.Equal(7f / 60f, s.Duration, 4);
        // 300 px in 7 frames of 1/60 s is about 2571 px/s. The release frame counts as time, so
        // the result is lower than the 3000 px/s of the moving part alone.
        Assert.Equal(300f / (7f / 60f), s.Velocity, 1);
    }

    [Fact]
    public void Drags_report_start_position_and_the_movement_since_the_last_report()
    {
        var (world, rec) = Setup();
        using var _ = world;
        // Uses the raw input state so that each change falls in a chosen frame, which the helper
        // would decide by itself.
        var input = world.Input.State;
        input.TouchDown(0, new Vector2(100, 100)); world.Step();
        // 40 px is past the 18.9 px threshold, so the drag begins here. Its first delta is the
        // full 40 px from the press, not just the part beyond the threshold.
        input.TouchMove(0, new Vector2(140, 100)); world.Step();
        input.TouchMove(0, new Vector2(150, 110)); world.Step();
        // A frame without movement, which must add no report to the list.
        world.Step();
        input.TouchMove(0, new Vector2(155, 110));
        // The last 5 px travel with the Ended report rather than in a Changed of their own, so the
        // deltas still add up to the whole path: 40 + 10 + 5 = 55 in x.
        input.TouchUp(0); world.Step();              // moved and lifted in the same frame

        Assert.Equal(
        [
            new DragGesture(new Vector2(100, 100), new Vector2(140, 100), new Vector2(40, 0), GesturePhase.Began),
            new DragGesture(new Vector2(100, 100), new Vector2(150, 110), new Vector2(10, 10), GesturePhase.Changed),
            new DragGesture(new Vector2(100, 100), new Vector2(155, 110), new Vector2(5, 0), GesturePhase.Ended),
        ], rec.Drags);
    }

    // One trace, measured in pixels, at two screen densities: the thresholds are centimetres.
    [Theory]
    [InlineData(96f, 10f, "tap 400,400")]
    [InlineData(300f, 10f, "tap 400,400")]
    [InlineData(96f, 30f, "drag Began, drag Ended")]                  // 0.79 cm: too far for a tap, too short for a swipe
    [InlineData(300f, 30f, "tap 400,400")]                            // 0.25 cm
    [InlineData(96f, 60f, "drag Began, drag Ended, swipe Right")]     // 1.59 cm
    [InlineData(300f, 60f, "drag Began, drag Ended")]                 // 0.51 cm
    [InlineData(300f, 130f, "drag Began, drag Ended, swipe Right")]   // 1.1 cm
    public void Tap_drag_and_swipe_thresholds_are_in_centimetres(float dpi, float travel, string expected)
    {
        var (world, rec) = Setup(dpi);
        using var _ = world;
        // The whole distance is covered in one frame, so speed is never what decides. At 300 dpi a
        // centimetre is 118 px: 60 px is 0.508 cm, just enough to drag, and 130 px is 1.1 cm,
        // enough to swipe. The invariant format keeps a decimal comma out of the trace.
        Play(world, FormattableString.Invariant($"d400,400 m{400 + travel},400/1 u"));
        Assert.Equal(expected, Compact(rec.Log));
    }

    [Fact]
    public void Recognizer_settings_change_what_counts()
    {
        var (world, rec) = Setup();
        using var _ = world;
        var g = world.Get("InputManager").GetComponent<GestureRecognizer>()!;
        // With 0.5 cm enough for a swipe and 2 cm needed for a drag, a move of 0.79 cm is a swipe
        // without any drag. It is still no tap, since the tap's own distance limit was left alone.
        g.SwipeMinDistance = 0.5f;
        g.DragThreshold = 2f;
        g.TapMaxDuration = 1f;

        Play(world, "d400,400 m430,400/1 u");           // 0.79 cm
        Play(world, "d400,400 h30 u");                 // 0.5 s
        Assert.Equal("swipe Right, tap 400,400", Compact(rec.Log));
        // A negative speed is refused when it is set, before any gesture is judged by it.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.SwipeMinSpeed = -1f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-1.5f)]
    public void Two_fingers_pinch_in_centimetres_every_frame_until_one_lifts(float cm)
    {
        var (world, rec) = Setup();
        using var _ = world;
        world.Input.Pinch(cm, seconds: 0.25);

        // 0.25 s is 15 frames, each with its own Changed report between the first contact and the
        // lift.
        Assert.Equal("pinch Began, pinch Changed×15, pinch Ended", Compact(rec.Log));
        // When both fingers have just landed there is no earlier gap to compare with, so the first
        // delta is zero.
        Assert.Equal(0f, rec.Pinches[0].Delta);
        // Deltas are changes per frame, so their sum is the whole pinch: positive when the fingers
        // spread, negative when they close.
        Assert.Equal(cm, rec.Pinches.Sum(p => p.Delta), 3);
        // Each report in the middle has to move the right way. The first and last are left out
        // because they need not carry any movement.
        Assert.All(rec.Pinches.Skip(1).SkipLast(1), p => Assert.Equal(MathF.Sign(cm), MathF.Sign(p.Delta)));
        Assert.All(rec.Pinches, p => Assert.Equal(PinchSource.Touches, p.Source));
        // The helper was given no centre and uses the middle of the screen, and the reported
        // centre is still there partway through the gesture.
        Assert.Equal(new Vector2(640, 360), rec.Pinches[5].Center);
    }

    [Theory]
    [InlineData(96f)]
    [InlineData(300f)]
    public void A_pinch_measures_the_gap_change_through_the_screen_density(float dpi)
    {
        var (world, rec) = Setup(dpi);
        using var _ = world;
        var input = world.Input.State;
        // Fingers 1 and 2 without a finger 0: the pinch must work with whichever two are down.
        input.TouchDown(1, new Vector2(500, 300));
        input.TouchDown(2, new Vector2(600, 300));
        world.Step();
        input.TouchMove(2, new Vector2(700, 300));
        world.Step();

        // The gap grows from 100 to 200 px. Those 100 px are 2.65 cm at 96 dpi but only 0.85 cm at
        // 300 dpi. Report 0 is Began, so the change is in report 1.
        Assert.Equal(100f / dpi * 2.54f, rec.Pinches[1].Delta, 4);
    }

    [Fact]
    public void The_wheel_pinches_half_a_centimetre_per_notch_and_ends_when_it_rests()
    {
        var (world, rec) = Setup();
        using var _ = world;
        world.Input.State.SetMousePosition(new Vector2(300, 200));
        world.Input.Wheel(2f);
        world.Input.Wheel(-1f);
        // Lets enough frames pass without scrolling for the wheel pinch to end; a wheel has no
        // finger to lift.
        world.RunFor(0.3);

        Assert.Equal(PinchSource.Wheel, rec.Pinches[0].Source);
        // Two notches forward give 1 cm and one back gives −0.5. Unlike with touches, the Began
        // report already carries movement, because the first notch is itself the change.
        Assert.Equal([1f, -0.5f], rec.Pinches.Take(2).Select(p => p.Delta));
        Assert.Equal(GesturePhase.Began, rec.Pinches[0].Phase);
        Assert.Equal(GesturePhase.Ended, rec.Pinches[^1].Phase);
        Assert.Equal(1, rec.Pinches.Count(p => p.Phase == GesturePhase.Ended));
        // Reports after the second notch, including Ended, must not repeat the last movement.
        Assert.All(rec.Pinches.Skip(2), p => Assert.Equal(0f, p.Delta));
        Assert.Equal(new Vector2(300, 200), rec.Pinches[0].Center);
    }

    [Fact]
    public void Two_quick_taps_of_one_finger_between_frames_are_two_taps()
    {
        var (world, rec) = Setup();
        using var _ = world;
        var input = world.Input.State;
        input.TouchDown(0, new Vector2(10, 10));
        world.Step();
        // Lift, press and lift again all fall between two steps. Looking only at the state at the
        // frame's end would show a finger that is up and lose the second tap, so both events and
        // positions have to survive.
        input.TouchUp(0);
        input.TouchDown(0, new Vector2(12, 10));
        input.TouchUp(0);
        world.Step(3);

        Assert.Equal("tap 10,10, tap 12,10", Compact(rec.Log));
    }

    [Fact]
    public void A_second_finger_turns_a_drag_into_a_pinch_and_nothing_new_starts_until_all_fingers_lift()
    {
        var (world, rec) = Setup();
        using var _ = world;
        world.Input.Press(new Vector2(100, 100));
        world.Input.MoveTo(new Vector2(300, 100), 0.1);
        // The second finger ends the drag before the pinch begins. The drag covered 200 px in 0.1
        // s, far enough and fast enough for a swipe, yet none may be reported, since the finger
        // was not lifted.
        world.Input.Press(new Vector2(600, 100), finger: 1);
        world.Input.Release(1);                       // the pinch ends; finger 0 is still down
        // The remaining finger moves another 200 px. No drag may start from it, because the lift
        // of one pinch finger does not reset the recognizer.
        world.Input.MoveTo(new Vector2(100, 100), 0.1);
        world.Input.Release(0);
        world.Input.Tap(new Vector2(50, 50));         // all fingers were up: a fresh tap

        Assert.Equal("drag Began, drag Changed×5, drag Ended, pinch Began, pinch Ended, tap 50,50", Compact(rec.Log));
    }

    [Fact]
    public void A_press_that_begins_on_interface_is_not_a_world_gesture()
    {
        var (world, rec) = Setup();
        using var _ = world;
        var blocker = new Blocker(maxX: 200f);
        world.Input.State.AddPointerBlocker(blocker);

        world.Input.Tap(new Vector2(100, 100));
        // What counts is where the press began: the whole swipe is ignored although most of its
        // path lies beyond the blocker's edge at x = 200.
        world.Input.Swipe(new Vector2(100, 100), new Vector2(700, 100));     // starts on the interface, ends in the world
        world.Input.Pinch(2f, center: new Vector2(250, 300));               // one finger lands on the interface
        world.Input.State.SetMousePosition(new Vector2(50, 50));
        world.Input.Wheel(1f);
        // Gives a wheel pinch time to report and end, so the empty log below also covers late
        // reports.
        world.RunFor(0.5);
        Assert.Empty(rec.Log);

        world.Input.Tap(new Vector2(300, 100));                              // beside the interface
        Assert.Equal("tap 300,100", Compact(rec.Log));

        world.Input.State.RemovePointerBlocker(blocker);
        // The same spot that was ignored at first now gives a tap, so it was the blocker that
        // stopped it and not the position.
        world.Input.Tap(new Vector2(100, 100));
        Assert.Equal("tap 300,100, tap 100,100", Compact(rec.Log));
    }

    [Fact]
    public void One_tap_reaches_every_handler_in_hierarchy_order()
    {
        var (world, first) = Setup();
        using var _ = world;
        var log = first.Log;
        first.Tagged = true;
        var late = world.Create("Late");
        var child = world.Create("Child");
        child.Transform.SetParent(late.Transform);
        // The child's recorder is added before its parent's, so neither creation order nor the
        // order of adding components gives the expected Late, Child, Rec.
        var childRec = child.AddComponent<Recorder>();
        var lateRec = late.AddComponent<Recorder>();
        late.Transform.SetAsFirstSibling();          // created after "Rec", but now before it
        // One shared list is what makes the order between objects visible; separate logs would
        // only show that each was reached.
        foreach (var r in new[] { childRec, lateRec }) { r.Log = log; r.Tagged = true; }
        var tapOnly = world.Create<TapOnly>("TapOnly");
        var off = world.Create<TapOnly>("Off");
        off.Enabled = false;

        world.Input.Tap(new Vector2(10, 20));

        Assert.Equal(["Late:tap 10,20", "Child:tap 10,20", "Rec:tap 10,20"], log);
        Assert.Equal(1, tapOnly.Taps);
        // A disabled handler gets nothing, although its object is still active.
        Assert.Equal(0, off.Taps);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_receive()
    {
        var (world, rec) = Setup();
        using var _ = world;
        var thrower = world.Create<Thrower>("Thrower");
        // Puts the thrower ahead of Rec in hierarchy order. Behind it, Rec would have its tap
        // before the exception and the test would prove nothing.
        thrower.GameObject.Transform.SetAsFirstSibling();

        world.Input.Tap(new Vector2(5, 5));

        Assert.Equal("tap 5,5", Compact(rec.Log));
        // The logged error must name both the handler method and the object, so that the failing
        // behaviour can be found.
        Assert.Contains(world.Errors, e => e.Message.Contains("OnTap") && e.Message.Contains("'Thrower'"));
    }

    private sealed class Thrower : Behaviour, ITapHandler
    {
        public void OnTap(TapGesture g) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Only_one_recognizer_reports_and_the_next_takes_over_when_it_goes()
    {
        var (world, rec) = Setup();
        using var _ = world;
        var second = world.Create<GestureRecognizer>("SecondInput");
        // A second recognizer is allowed but stays idle, and the warning names the one that waits.
        // If both reported, each tap would reach the handlers twice.
        Assert.Contains(world.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("'SecondInput' waits"));

        world.Input.Tap(new Vector2(1, 1));
        // Deactivating the first recognizer's object hands over to the second without a new setup,
        // so the tap at 2,2 is still seen.
        world.Get("InputManager").SetActive(false);
        world.Input.Tap(new Vector2(2, 2));
        // Now neither recognizer is active, so the tap at 3,3 must be missing from the log.
        second.Enabled = false;
        world.Input.Tap(new Vector2(3, 3));

        Assert.Equal("tap 1,1, tap 2,2", Compact(rec.Log));
    }

    [Fact]
    public void The_mouse_makes_the_same_gestures_as_a_finger()
    {
        var (world, rec) = Setup();
        using var _ = world;
        world.Input.Click(new Vector2(70, 80));
        var input = world.Input.State;
        input.SetMouse(new Vector2(100, 100), true); world.Step();
        // Six steps of 40 px, or 1.06 cm each: the first is already past the drag threshold and
        // begins the drag, and the other five report Changed. y falls, so the swipe points Down.
        for (int i = 1; i <= 6; i++) { input.SetMousePosition(new Vector2(100, 100 - 40 * i)); world.Step(); }
        input.SetMouseButton(0, false); world.Step();

        Assert.Equal("tap 70,80, drag Began, drag Changed×5, drag Ended, swipe Down", Compact(rec.Log));
    }

    [Fact]
    public void A_swipe_on_an_object_starts_where_the_main_camera_shows_it()
    {
        var (world, rec) = Setup();
        using var _ = world;
        var cam = world.Create<Camera>("Cam");
        cam.Tag = Camera.MainCameraTag;
        cam.Orthographic = true;
        cam.OrthographicSize = 20f;
        cam.Transform.Position = new Vector3(0, 30, 0);
        // Turned to look straight down from height 30, so the tile's x and z decide where it
        // appears on the screen.
        cam.Transform.Rotation = Quat.Euler(90, 0, 0);
        var tile = world.Create("Tile", (10f, 0f, -10f));

        world.Input.Swipe(tile, SwipeDirection.UpperLeft);

        var s = Assert.Single(rec.Swipes);
        Assert.Equal(SwipeDirection.UpperLeft, s.Direction);
        var expected = cam.WorldToScreenPoint(tile.Transform.Position);
        // The start is compared with the camera's own projection of the tile; the depth component
        // is dropped because a pointer position has only x and y.
        Assert.Equal(new Vector2(expected.X, expected.Y), s.StartPosition);
        // With no length given, the helper swipes 2 cm, which is 75.6 px at 96 dpi.
        Assert.Equal(2f * 96f / 2.54f, (s.EndPosition - s.StartPosition).Length(), 2);

        var away = world.Create("Away", (500f, 0f, 0f));
        // The helper refuses to swipe on this far object with an error naming it, instead of
        // sending input that would miss.
        var e = Assert.Throws<InvalidOperationException>(() => world.Input.Swipe(away, SwipeDirection.Up));
        Assert.Contains("'Away'", e.Message);
    }

    [Fact]
    public void Gesture_frames_allocate_nothing()
    {
        using var world = new TestWorld();
        world.Create<GestureRecognizer>("InputManager");
        var counter = world.Create<Counter>("Counter");
        world.Step();
        // First use compiles methods and lets lists grow to their working size, which allocates.
        // Running each kind of gesture once keeps that out of the measurement.
        world.Input.Swipe(new Vector2(100, 100), new Vector2(500, 300));   // warm up every path once
        world.Input.Pinch(1f);
        world.Input.Wheel(1f);
        world.RunFor(0.5);
        int before = counter.Events;

        // Only the frames are measured: the traces that feed them are the test's hands, not the game's.
        var state = world.Input.State;
        long allocated = 0;
        void Frames(IEnumerable<int> trace)
        {
            // Moving to the next element is what feeds the input, and it happens outside the two
            // readings, so whatever the trace allocates is not counted. The counter is per thread,
            // so tests running on other threads do not disturb it.
            foreach (var _ in trace)
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                world.Step();
                allocated += GC.GetAllocatedBytesForCurrentThread() - b;
            }
        }
        Frames(InputTrace.Drag(state, new Vector2(100, 100), new Vector2(900, 600), 30));
        Frames(InputTrace.Tap(state, new Vector2(10, 10)));
        Frames(InputTrace.Pinch(state, new Vector2(640, 360), -1f, 15));
        // The scroll is added before the reading is taken, as feeding it is not part of the frame.
        // The half second after the step is measured too, and covers the frames in which the wheel
        // pinch ends.
        state.AddScroll(2f);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        world.Step();
        world.RunFor(0.5);
        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;

        // Makes sure that gestures were really delivered while measuring; frames that reported
        // nothing could pass the zero check for the wrong reason.
        Assert.True(counter.Events - before > 40);
        Assert.True(allocated == 0, $"{allocated} bytes allocated");
    }

    /// <summary>
    /// Only counts, because the recorder used elsewhere builds strings and grows lists, which would
    /// show up as allocations of the measured frames.
    /// </summary>
    private sealed class Counter : Behaviour, ITapHandler, ISwipeHandler, IDragHandler, IPinchHandler
    {
        public int Events;
        public void OnTap(TapGesture g) => Events++;
        public void OnSwipe(SwipeGesture g) => Events++;
        public void OnDrag(DragGesture g) => Events++;
        public void OnPinch(PinchGesture g) => Events++;
    }
}
