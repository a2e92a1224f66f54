/*
 * Checks the controller of the king's body: the ending played when water reaches the root end, its
 * bridge turn and glow sound, and the static state it shares with the hands. The ending tests use
 * a nested level that wires up the controller, puts water on two tiles of row 1 and records
 * cinematic events and camera cues; sliding that row starts the ending, and the level then has to
 * be run through its own Run for cues to be counted. The remaining tests build plain boards and
 * create or destroy the king's parts directly, reading the static fields and the event bus before
 * and after.
 */
using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.boss.BossFixture;

namespace Shiftwood.Game.Tests.creatures.boss;

public sealed class BossControllerTests
{
    /// <summary>The end of a boss level on a 3 × 3 board: the source on T11 and the root end on T31, joined by sliding row 1 left.</summary>
    private sealed class RootsLevel : IDisposable
    {
        public readonly TestWorld World;
        public readonly BossController Boss;
        public readonly HandRig? Hand;
        public readonly Water End;
        public readonly GameObject StaffStart, StaffEnd, Solved, Death, EndParticles, Timeline;
        public readonly Animator Camera;
        public readonly List<(string what, double at)> Cinematics = new();
        public int CameraCues;

        public RootsLevel(bool withHand, Action<BossController>? configure = null)
        {
            // Both are filled in by the callback during Build, so that the controller and hand
            // exist before the scene starts; they are read only once Build has returned.
            BossController boss = null!;
            HandRig? hand = null;
            World = Build(3, 3, s =>
            {
                boss = s.CreateGameObject("LemeshBoss").AddComponent<BossController>();
                if (withHand) hand = AddHand(s, "Ruka");
            }, camera: true);
            Boss = boss;
            Hand = hand;
            // Effects begin switched off, so finding one active later means the ending switched it
            // on. The starting staff is the exception and is turned back on below.
            GameObject Effect(string name, string? controller = null)
            {
                var go = World.Create(name);
                if (controller != null) AddAnimator(go, name, controller);
                go.SetActive(false);
                return go;
            }
            StaffStart = Effect("StaffStart", Controller("StaffStart", "trigger_goUnder"));
            StaffStart.SetActive(true);
            StaffEnd = Effect("StaffEnd", Controller("StaffEnd", "trigger_start", "trigger_castLeft"));
            Solved = Effect("Solved");
            Death = Effect("Death");
            EndParticles = Effect("EndParticles");
            Timeline = Effect("Timeline");
            Camera = AddAnimator(World.Get("Main Camera"), "Cam", Controller("Cam", "triggerCam"));
            Boss.bossAnimator = World.Get("lemeshKing").GetComponent<Animator>();
            Boss.staffZabijenStart = StaffStart;
            Boss.staffZabijenEnd = StaffEnd;
            Boss.solvedParticle = Solved;
            Boss.particleLemeshDeath = Death;
            Boss.particlesEnd = EndParticles;
            Boss.timelineLemesh = Timeline;
            // The test's own settings go in after the defaults, so they win, and before the
            // level's first run below.
            configure?.Invoke(Boss);

            GameManager.instance!.checkWater = true;
            AddWater(World, "T11", source: true);
            End = AddWater(World, "T31", source: false);
            Boss.korijenEnd = End;
            EventManager.CinematicStartEvent += l => Cinematics.Add(("start:" + l, Time.GameTime));
            EventManager.CinematicEndEvent += l => Cinematics.Add(("end:" + l, Time.GameTime));
            Run(0.5);
        }

        /// <summary>
        /// Triggers stay set until read, so each frame takes and clears the camera's. Without the
        /// clearing one cue would count on every frame, and with a single read at the end two cues
        /// would count as one.
        /// </summary>
        public void Run(double seconds) => World.RunWatching(seconds, () => { if (Camera.Took("triggerCam")) CameraCues++; });

        /// <summary>The player's slide of row 1 to the left: the source comes next to the root end.</summary>
        public string JoinTheRoots(double settle = 0.5)
        {
            // Row 1 starts as T11, T21, T31. Sliding left puts T21 at x 1 and T31 at x 2, and T11
            // wraps round to x 3, so the source and the root end become neighbours. The slide is
            // run with no settling time so that the ending plays under Run, where cues are
            // counted; hand acts seen during the slide are returned in preference to later ones.
            var acts = World.PlayerMove("T21", SwipeDirection.LowerLeft, settle: 0);
            var before = Acts.Of(World);
            Run(settle);
            return acts == "-" ? Acts.Of(World).Since(before) : acts;
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Water_reaching_the_root_end_stops_a_warned_push_collapses_the_hand_and_plays_the_end_once()
    {
        using var level = new RootsLevel(withHand: true);
        var world = level.World;
        var hand = level.Hand!;
        // The hand works in a cycle of three player moves, show, warn and push, so two moves bring
        // it to the point of striking.
        Assert.Equal("show", world.PlayerMove());
        Assert.Equal("warn", world.PlayerMove());
        Assert.False(BossController.korijenConnected);
        // Created after the first two moves, so that it records only what starts from the joining
        // slide on.
        var moves = new MoveRecorder();

        // The move that joins the roots is the one the warned hand would have pushed on.
        Assert.Equal("-", level.JoinTheRoots(settle: 1.0));
        Assert.True(BossController.korijenConnected);
        Assert.True(level.End.waterUp && level.Boss.korijenFlowing);
        Assert.Single(moves.Starts); // the player's slide, and no push behind it
        Assert.True(hand.Animator.GetBool("bool_collapse"));
        Assert.Equal(1, world.Posts("LemeshHandPullDown"));
        Assert.Equal(0f, hand.Particles.Emission.RateOverTime);

        var hero = world.Hero();
        Assert.True(hero.noStap, "the puzzle is over: no more tile moves");
        Assert.False(hero.agentOverride);
        Assert.True(world.Get("Player/Dino").GetComponent<Animator>()!.IsTriggerSet("trigger_idle"));
        Assert.True(level.Solved.ActiveSelf && level.Death.ActiveSelf && level.EndParticles.ActiveSelf);
        // The timeline belongs to the final fight, and this level keeps the default switches.
        Assert.False(level.Timeline.ActiveSelf);
        Assert.True(level.StaffStart.GetComponent<Animator>()!.IsTriggerSet("trigger_goUnder"));

        level.Run(8);
        // Later moves on the bus are decided on but change nothing.
        EventManager.FireTilesMovedEvent(1);
        // The counts below cover this extra move too, so a second run of the ending would show as
        // a 2 somewhere among them.
        level.Run(2);
        Assert.Equal(1, world.Posts("PuzzleSolved"));
        Assert.Equal(1, world.Posts("LemeshSolved"));
        Assert.Equal(1, world.Posts("LemeshBridge"));
        Assert.Equal(1, world.Posts("LemeshHandPullDown"));
        Assert.Equal(0, world.Posts("LemeshHitPuzzle"));
        Assert.Equal(["start:False", "end:False"], level.Cinematics.Select(c => c.what));
        Assert.Equal(2, level.CameraCues);
        Assert.True(level.StaffEnd.ActiveSelf);
        var staffEnd = level.StaffEnd.GetComponent<Animator>()!;
        Assert.True(staffEnd.IsTriggerSet("trigger_start") && staffEnd.IsTriggerSet("trigger_castLeft"));
        Assert.True(world.Get("lemeshKing").GetComponent<Animator>()!.IsTriggerSet("trigger_path"));
    }

    /// <summary>
    /// The lock times add up from a base of 4.5 s: lifting the body adds 1.5, early release takes
    /// off 3.0 and the final fight adds 3.35. The last row has all three, 4.5 + 1.5 - 3.0 + 3.35 =
    /// 6.35. Early release also drops a camera cue in the ordinary fight, but not in the final one.
    /// </summary>
    [Theory]
    // final fight, lift the body, release early | camera cues, seconds from lock to release, body height, bridge, slap
    [InlineData(false, false, false, 2, 4.5, 0f, 1, 0)]
    [InlineData(false, true, false, 2, 6.0, 7.2f, 1, 0)]
    [InlineData(false, false, true, 1, 1.5, 0f, 1, 0)]
    [InlineData(true, false, false, 2, 7.85, 0f, 0, 1)]
    [InlineData(true, true, true, 2, 6.35, 7.2f, 0, 1)]
    public void The_end_switches_shape_the_sequence(bool final, bool pullUp, bool dontTrig, int cues, double lockSeconds, float bodyY, int bridge, int slap)
    {
        using var level = new RootsLevel(withHand: false, b => { b.finalLemesh = final; b.pullUpLemesh = pullUp; b.dontTrig = dontTrig; });
        level.JoinTheRoots();
        // With the half second of settling this gives 10.5 s, enough for the longest lock of 7.85
        // s to be released.
        level.Run(10);

        Assert.Equal(["start:False", "end:False"], level.Cinematics.Select(c => c.what));
        Assert.InRange(level.Cinematics[1].at - level.Cinematics[0].at, lockSeconds - 0.03, lockSeconds + 0.03);
        Assert.Equal(cues, level.CameraCues);
        Assert.Equal(bodyY, level.World.Get("lemeshKing").Transform.Position.Y, 3);
        Assert.Equal(bridge, level.World.Posts("LemeshBridge"));
        Assert.Equal(slap, level.World.Posts("LemeshSlapNo"));
        // The final fight trades the death effect, the end particles and the second staff for the
        // timeline; the solved effect shows either way.
        Assert.Equal(final, level.Timeline.ActiveSelf);
        Assert.Equal(!final, level.Death.ActiveSelf);
        Assert.Equal(!final, level.EndParticles.ActiveSelf);
        Assert.Equal(!final, level.StaffEnd.ActiveSelf);
        Assert.True(level.Solved.ActiveSelf);
    }

    [Fact]
    public void The_bridge_turn_plays_once_each_time_the_levels_animation_raises_its_flag()
    {
        using var level = new RootsLevel(withHand: false);
        var body = level.World.Get("lemeshKing").GetComponent<Animator>()!;
        // The controller answers the flag going up, not its being up: held for two seconds it
        // gives one turn, and a second turn comes only after it has been lowered for a while and
        // raised again. Taking the trigger after the first second makes the later read show
        // whether it was set anew.
        level.Boss.triggerBossEnd = true;
        level.Run(1);
        Assert.Equal(1, level.World.Posts("LemeshBridge"));
        Assert.True(body.Took("trigger_path"));
        level.Run(1);
        Assert.False(body.Took("trigger_path"));

        level.Boss.triggerBossEnd = false;
        level.Run(0.1);
        level.Boss.triggerBossEnd = true;
        level.Run(0.1);
        Assert.Equal(2, level.World.Posts("LemeshBridge"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_red_glow_is_heard_only_while_the_kings_mesh_is_on_screen(bool onScreen)
    {
        using var level = new RootsLevel(withHand: false);
        var world = level.World;
        var mesh = world.Create(BossController.MeshName, onScreen ? new Vector3(-10f, 0f, -10f) : new Vector3(5000f, 0f, 5000f));
        // Keeping the world position makes the mesh's place, and so whether the camera sees it,
        // independent of where the boss stands.
        mesh.Transform.SetParent(level.Boss.Transform, worldPositionStays: true);
        mesh.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube;
        mesh.AddComponent<MeshRenderer>();
        world.Step(2);

        level.Boss.GlowRed();
        level.Boss.LemeshFaildGrab();
        Assert.Equal(onScreen ? 1 : 0, world.Posts("LemeshGlow"));
        // This sound is expected in both cases, which shows that a missing glow comes from the
        // mesh being out of view and not from the boss being silent altogether.
        Assert.Equal(1, world.Posts("LemeshFaildGrab"));
    }

    [Fact]
    public void The_next_boss_level_starts_the_shared_state_afresh_and_a_lone_hand_never_freezes_on_it()
    {
        using var world = Build(3, 3, s =>
        {
            s.CreateGameObject("LemeshBoss").AddComponent<BossController>();
            AddHand(s, "RukaA");
            AddHand(s, "RukaB");
        });
        // The level is played and left half-way: what the hands shared is still set.
        BossController.korijenConnected = true;
        BossController.dirty = true;
        BossController.dirtyTest = 5;
        BossController.forbidden = new Vector2(3, 3);
        BossController.forbiddenPosition = [new Vector2(2, 2), new Vector2(3, 3)];
        // Destroying the hands must empty the list of live ones. The other static values are
        // looked at only after the next controller has had a frame, since resetting them is
        // expected of that controller.
        foreach (var name in new[] { "LemeshBoss", "RukaA", "RukaB" }) EngineObject.Destroy(world.Get(name));
        world.Step();
        Assert.Empty(BossController.liveHands);

        // The next boss level: its controller and one lone hand.
        var boss = world.Create("LemeshBoss2").AddComponent<BossController>();
        boss.forbiddenPositionsToAdd = [new Vector2(1, 1)];
        var handObject = world.Create("Ruka");
        AddAnimator(handObject, "Ruka", HandController);
        var hand = handObject.AddComponent<LemeshKing>();
        world.Step();
        Assert.False(BossController.korijenConnected || BossController.dirty);
        Assert.Equal(Vector2.Zero, BossController.forbidden);
        Assert.Equal(-1, BossController.dirtyTest); // −2, and 1 for its only hand
        world.RunFor(0.2);
        // The comparison covers order as well: first the cell the level adds, then the one the
        // hand has picked. The two cells left by the earlier level must be gone.
        Assert.Equal([new Vector2(1, 1), hand.nextMoveCoordinates], BossController.forbiddenPosition);

        // The lone hand skips its own pushes' moves and keeps its cycle, push after push.
        var seen = Enumerable.Range(0, 6).Select(_ => world.PlayerMove()).ToList();
        // Six moves make two full cycles. If the hand took the move made by its own push for a
        // player's, the second cycle would fall out of step.
        Assert.Equal("show warn push show warn push", string.Join(" ", seen));
    }

    [Theory]
    [InlineData("hand")]
    [InlineData("two-hand king")]
    [InlineData("body")]
    public void Each_part_of_the_king_leaves_the_bus_when_destroyed(string part)
    {
        using var world = Build(3, 3);
        // The board and hero may have handlers of their own, so the test compares with this count
        // rather than with zero.
        int before = EventManager.HandlerCount("TilesMovedEvent");
        var go = world.Create("Part");
        Component c = part switch
        {
            "hand" => go.AddComponent<LemeshKing>(),
            "two-hand king" => go.AddComponent<Boss>(),
            _ => go.AddComponent<BossController>(),
        };
        world.Step();
        Assert.Equal(before + 1, EventManager.HandlerCount("TilesMovedEvent"));

        EngineObject.Destroy(go);
        world.Step();
        Assert.Equal(before, EventManager.HandlerCount("TilesMovedEvent"));
        // For the two parts that are not a LemeshKing the cast gives null, so there the check is
        // that the list holds no null entry.
        Assert.DoesNotContain(c as LemeshKing, BossController.liveHands);
        // A move after the part is gone reaches nothing of it.
        EventManager.FireTilesMovedEvent(1);
        world.RunFor(1.5);
        Assert.False(world.Logged("BOSS DECISION"));
        Assert.Empty(world.Errors);
    }
}
