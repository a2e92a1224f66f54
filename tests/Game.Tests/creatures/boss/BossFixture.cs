using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.creatures.boss;

/// <summary>A hand of the king as a boss level lays it out: the hand with its animator and its particles beside it.</summary>
internal sealed record HandRig(GameObject Hand, LemeshKing King, Animator Animator, ParticleSystem Particles);

/// <summary>
/// Boss levels built on a board from <see cref="BoardFixture"/>: the hero on "Player" (a real
/// <see cref="Player"/>, off the board), the king's body "lemeshKing", the ground, and hands added
/// by the test. Animators declare only the parameters the creature sets and have no transitions,
/// so a trigger stays set until the test reads it.
/// </summary>
internal static class BossFixture
{
    public static string Controller(string name, params string[] triggers) => Controller(name, triggers, Array.Empty<string>());

    public static string Controller(string name, string[] triggers, string[] bools)
    {
        var p = triggers.Select(t => $$"""{ "name": "{{t}}", "type": "trigger" }""")
            .Concat(bools.Select(b => $$"""{ "name": "{{b}}", "type": "bool" }"""));
        return $$"""{ "parameters": [ {{string.Join(", ", p)}} ], "defaultState": "idle", "states": [ { "name": "idle", "length": 1, "loop": true } ] }""";
    }

    public static readonly string HandController = Controller("Hand", ["trigger_popUp", "trigger_stage2", "trigger_push"], ["bool_collapse"]);
    public static readonly string BodyController = Controller("Body", "trigger_push", "trigger_path", "trigger_idle");

    public static Animator AddAnimator(GameObject go, string name, string json)
    {
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = AnimatorController.FromJson(name, json);
        return a;
    }

    /// <summary>A w × h board with the hero and the king's body; <paramref name="extra"/> adds the creature under test before anything starts.</summary>
    public static TestWorld Build(int w, int h, Action<Scene>? extra = null, bool camera = false) =>
        Build(BoardFixture.Square(w, h), extra, camera);

    public static TestWorld Build((int x, int y)[] cells, Action<Scene>? extra = null, bool camera = false) =>
        BoardFixture.Build(new BoardLayout
        {
            Cells = cells,
            Camera = camera,
            Extra = s =>
            {
                var hero = s.CreateGameObject("Player");
                hero.Transform.Position = new Vector3(200f, 0f, 200f);
                var dino = s.CreateGameObject("Dino");
                dino.Transform.SetParent(hero.Transform, false);
                AddAnimator(dino, "Dino", Controller("Dino", ["trigger_idle"], ["down", "walk", "channel"]));
                hero.AddComponent<Player>();
                var body = s.CreateGameObject("lemeshKing");
                AddAnimator(body, "Body", BodyController);
                var ground = s.CreateGameObject("Ground");
                AddAnimator(ground, "Ground", Controller("Ground", "trigger_swipe"));
                extra?.Invoke(s);
            },
        });

    /// <summary>A hand under construction: its settings go in before it wakes, as when a scene loads.</summary>
    public static HandRig AddHand(Scene s, string name, Action<LemeshKing>? configure = null)
    {
        var hand = s.CreateGameObject(name);
        hand.SetActive(false);
        var anim = AddAnimator(hand, name, HandController);
        var particles = s.CreateGameObject(name + "Particles");
        var ps = particles.AddComponent<ParticleSystem>();
        var king = hand.AddComponent<LemeshKing>();
        king.bossParticles = particles;
        king.groundAnimator = s.RootObjects.FirstOrDefault(o => o.Name == "Ground")?.GetComponent<Animator>();
        configure?.Invoke(king);
        hand.SetActive(true);
        return new HandRig(hand, king, anim, ps);
    }

    public static Player Hero(this TestWorld world) => world.Get("Player").GetComponent<Player>()!;

    /// <summary>What the hands did, as counts of their sounds: rising (show), swinging forward (warn), striking (push).</summary>
    public readonly record struct Acts(int Show, int Warn, int Push)
    {
        public static Acts Of(TestWorld world) => new(
            world.Posts("LemeshHandRaiseUp"), world.Posts("LemeshHandForward"), world.Posts("LemeshHitPuzzle"));

        public string Since(Acts before)
        {
            var parts = new List<string>();
            if (Show > before.Show) parts.Add("show");
            if (Warn > before.Warn) parts.Add("warn");
            if (Push > before.Push) parts.Add("push");
            return parts.Count == 0 ? "-" : string.Join("+", parts);
        }
    }

    public static int Posts(this TestWorld world, string eventName) =>
        world.Audio.Recorded.Count(p => p.Event == eventName && p.Action == AudioAction.Play);

    /// <summary>
    /// The player slides the line of <paramref name="tile"/> (a real swipe, which the tile input
    /// refuses while the hero's staff is down), then the hands decide, show and push, and the
    /// push's own move settles.
    /// </summary>
    public static string PlayerMove(this TestWorld world, string tile = "T22", SwipeDirection flag = SwipeDirection.UpperRight, double settle = 3.0)
    {
        var before = Acts.Of(world);
        bool done = false;
        TilesMovedDelegate moved = _ => done = true;
        EventManager.TilesMovedEvent += moved;
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/" + tile), (int)flag);
        try { world.RunUntil(() => done, 240, "the player's slide of " + tile); }
        finally { EventManager.TilesMovedEvent -= moved; }
        world.RunFor(settle);
        return Acts.Of(world).Since(before);
    }

    /// <summary>Runs <paramref name="seconds"/> frame by frame, calling <paramref name="eachFrame"/> after every frame.</summary>
    public static void RunWatching(this TestWorld world, double seconds, Action eachFrame)
    {
        int frames = (int)Math.Round(seconds / TestWorld.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            world.Step();
            eachFrame();
        }
    }

    /// <summary>Reads and clears a trigger, so the next read sees only a new one.</summary>
    public static bool Took(this Animator animator, string trigger)
    {
        bool set = animator.IsTriggerSet(trigger);
        if (set) animator.ResetTrigger(trigger);
        return set;
    }

    /// <summary>
    /// Where a slide of the line through <paramref name="start"/> in push direction d leaves each of
    /// its tiles on a full w × h board: one place along, the leading tile wrapping to the other end.
    /// </summary>
    public static Dictionary<string, (int x, int y)> ExpectedPush(TestWorld world, int w, int h, (int x, int y) start, int d)
    {
        var result = new Dictionary<string, (int, int)>();
        bool row = d < 2;
        int n = row ? w : h;
        int step = d is 0 or 2 ? 1 : -1;
        var board = world.Get("Tiles01").Transform;
        for (int i = 0; i < board.ChildCount; i++)
        {
            var go = board.GetChild(i).GameObject;
            var c = go.GetComponent<Tile>()!.coordinates;
            var (x, y) = ((int)c.X, (int)c.Y);
            if (row ? y != start.y : x != start.x) continue;
            int along = (row ? x : y) + step;
            if (along > n) along = 1;
            if (along < 1) along = n;
            result[go.Name] = row ? (along, y) : (x, along);
        }
        return result;
    }

    /// <summary>
    /// A water piece on the named tile, as the channel levels build them: the surface with its
    /// trigger and a "WaterCollider" contact reaching into the neighbours along x. The source
    /// ("waterSource") is full and flowing from the start.
    /// </summary>
    public static Water AddWater(TestWorld world, string tile, bool source)
    {
        var water = mechanisms.WaterRow.Piece(world, source ? Water.SourceName : "RootEnd", world.Get("Tiles01/" + tile).Transform);
        var surface = water.GameObject;
        if (source) water.connected = water.flowing = true;
        surface.Transform.LocalPosition = new Vector3(0f, source ? water.height : water.depth, 0f);
        surface.SetActive(true);
        return water;
    }

    public static (int x, int y) Cell(this Vector2 c) => ((int)c.X, (int)c.Y);
}
