namespace Shiftwood.Game.Tests.routes;

/// <summary>
/// A lily-pad pond built in code: pond tiles "T{x}{y}" on "Tiles01" (an evil one is named "zli"),
/// each with a <see cref="Node"/>, a walk trigger tagged "TileCollider" on layer 13, a "Graphic"
/// holding the pad model "lokvanj" and, as its fourth child, the hidden lit pad, and the pad logic on
/// the third child: two crossed triggers that reach the neighbours' contacts, and its own contact
/// tagged "Lokvanj". The start pad's contact lies on the first mushroom. The frog sits on the first
/// mushroom or on a tile; a camera looks down on the pond.
/// </summary>
internal sealed class PondLayout
{
    public (int x, int y)[] Cells = Array.Empty<(int, int)>();
    public (int x, int y) First = (1, 0);
    public (int x, int y) Last = (1, 4);
    /// <summary>Cells whose tile carries an evil pad (named "zli").</summary>
    public (int x, int y)[] Evil = Array.Empty<(int, int)>();
    /// <summary>Cells whose tile has no pad model, so their pad never opens.</summary>
    public (int x, int y)[] NoPad = Array.Empty<(int, int)>();
    public Dictionary<(int x, int y), int> Costs = new();
    /// <summary>Where the frog starts; null: on the first mushroom.</summary>
    public (int x, int y)? FrogOn;
    public string SceneName = "Pond";
    public int LevelToUnlock = 12;
    public string NextScene = "";
}

internal static class PondFixture
{
    public const string PadController = """
        { "defaultState": "idle", "parameters": [ { "name": "open", "type": "bool" }, { "name": "trigger_jump", "type": "trigger" },
          { "name": "trigger_eat", "type": "trigger" }, { "name": "trigger_open", "type": "trigger" }, { "name": "trigger_twitch", "type": "trigger" } ],
          "states": [ { "name": "idle", "length": 1 } ] }
        """;

    public const string FrogController = """
        { "defaultState": "idle", "parameters": [ { "name": "trigger_jump", "type": "trigger" }, { "name": "trigger_castLeftStaff", "type": "trigger" },
          { "name": "trigger_castRightStaff", "type": "trigger" }, { "name": "trigger_spitOut", "type": "trigger" } ],
          "states": [ { "name": "idle", "length": 1 }, { "name": "land", "length": 1, "playedFromCode": true } ] }
        """;

    public const string PropController = """
        { "defaultState": "idle", "parameters": [ { "name": "trigger_spit", "type": "trigger" }, { "name": "trigger_idle", "type": "trigger" } ],
          "states": [ { "name": "idle", "length": 1 } ] }
        """;

    public static Vector3 WorldOf((int x, int y) c) => new(-(c.x - 1) * 10f, 0f, -(c.y - 1) * 10f);

    public static string TileName((int x, int y) c, PondLayout layout) => layout.Evil.Contains(c) ? "zli" : $"T{c.x}{c.y}";

    /// <summary>Builds and loads the pond, then lets the pads settle: every pad joined to the start is open.</summary>
    public static TestWorld Build(PondLayout layout, params string[] moreScenes)
    {
        var world = new TestWorld();
        world.AddScene(layout.SceneName, s => Populate(s, layout));
        foreach (var name in moreScenes) world.AddScene(name, s => s.CreateGameObject("Ground"));
        world.Load(layout.SceneName);
        world.RunFor(0.6);
        return world;
    }

    private static Animator AnimatorOn(GameObject go, string name, string json)
    {
        var a = go.AddComponent<Animator>();
        a.RuntimeAnimatorController = AnimatorController.FromJson(name, json);
        return a;
    }

    private static BoxCollider Box(GameObject go, Vector3 size, bool trigger = true)
    {
        var b = go.AddComponent<BoxCollider>();
        b.IsTrigger = trigger;
        b.Size = size;
        return b;
    }

    private static GameObject Child(Scene s, string name, GameObject parent, Vector3 local = default)
    {
        var go = s.CreateGameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    private static void Populate(Scene s, PondLayout layout)
    {
        s.CreateGameObject("GameManager").AddComponent<GameManager>();
        s.CreateGameObject("Player").AddComponent<Player>();

        // The start pad first, then the tiles in the order given: contacts are delivered in creation
        // order, so a chain joins in one physics step, as on the shipped boards.
        var start = s.CreateGameObject(Lokvanj.StartPadName);
        start.Tag = "LokvanjStart";
        start.Transform.Position = WorldOf(layout.First);
        Box(start, new Vector3(2f, 1f, 2f));

        var board = s.CreateGameObject("Tiles01");
        foreach (var c in layout.Cells) PondTile(s, c, layout).Transform.SetParent(board.Transform, worldPositionStays: true);

        var bmObject = s.CreateGameObject("BoardManager");
        bmObject.SetActive(false);
        bmObject.AddComponent<BoardManager>().boards = new[] { new BoardManager.Board { levelLimitsX = new Vector2[7], levelLimitsY = new Vector2[7] } };
        bmObject.SetActive(true);

        var input = s.CreateGameObject("InputManager");
        input.AddComponent<SwipeTiles>();
        input.AddComponent<GestureRecognizer>();

        var cam = s.CreateGameObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 45f;
        camera.FarClipPlane = 1000f;
        var rot = Quat.Euler(40f, 225f, 0f);
        cam.Transform.Rotation = rot;
        cam.Transform.Position = new Vector3(-10f, 0f, -10f) - Vector3.Transform(Vector3.UnitZ, rot) * 200f;

        var first = Gljiva(s, LokvanjTraversal.FirstGljivaNodeName, layout.First);
        var last = Gljiva(s, LokvanjTraversal.LastGljivaNodeName, layout.Last);
        var gljiva = s.CreateGameObject("Gljiva");
        var gljivaAnim = AnimatorOn(gljiva, "Gljiva", PropController);
        var spitter = s.CreateGameObject("zabopljuvac");
        var spitterAnim = AnimatorOn(spitter, "Spitter", PropController);
        var circle = s.CreateGameObject("GljivaCircle");
        circle.Transform.Position = WorldOf(layout.First) + new Vector3(0f, 0.5f, 0f);
        var spit = s.CreateGameObject("FrogSpit");
        spit.Transform.Position = WorldOf(layout.First) + new Vector3(0f, 0.5f, 0f);
        spit.SetActive(false);
        s.CreateGameObject("StartingPosition").Transform.Rotation = Quat.Euler(0f, 180f, 0f);
        s.CreateGameObject("Exit1Target").Transform.Position = WorldOf(layout.Last) + new Vector3(-10f, 0.5f, 0f);
        s.CreateGameObject("Exit2Target").Transform.Position = WorldOf(layout.Last) + new Vector3(-20f, 0.5f, 0f);
        var arrow = s.CreateGameObject("Arrow");
        arrow.SetActive(false);
        var timeline = s.CreateGameObject("Finale");
        timeline.SetActive(false);

        var frog = s.CreateGameObject("Frog");
        frog.Transform.Position = WorldOf(layout.FrogOn ?? layout.First) + new Vector3(0f, 0.5f, 0f);
        frog.AddComponent<SphereCollider>().Radius = 0.5f;
        frog.AddComponent<Frog>();
        var model = Child(s, "FrogModel", frog);
        AnimatorOn(model, "Frog", FrogController);

        var pondObject = s.CreateGameObject("LokvanjTraversal");
        var pond = pondObject.AddComponent<LokvanjTraversal>();
        pond.firstGljivaNode = first;
        pond.lastNodeGljiva = last;
        pond.arrow = arrow;
        pond.frogSpit = spit;
        pond.gljivaCircle = circle;
        pond.gljivaAnimator1 = gljivaAnim;
        pond.gljivaAnimator2 = AnimatorOn(last.GameObject, "LastGljiva", PropController);
        pond.timeline = timeline;
        pond.levelToUnlock = layout.LevelToUnlock;
        pond.nextScene = layout.NextScene;

        // The evil pads eat the frog; the spitter's animator goes to every pond tile.
        foreach (var t in board.Transform.Children)
        {
            var tile = t.GameObject.GetComponent<TileLokvanj>()!;
            tile.pljuvacAnimator = spitterAnim;
            var walk = t.Find("Collider")!.GameObject;
            if (t.GameObject.Name == "zli")
            {
                var evil = walk.AddComponent<NavmeshPlaneTileLokvanjZli>();
                evil.pljuvacAnimator = spitterAnim;
                evil.lokvanjAnimator = tile.lokvanjAnimator;
            }
            else walk.AddComponent<NavmeshTileLokvanj>().lokvanjAnimator = tile.lokvanjAnimator;
        }
    }

    private static Node Gljiva(Scene s, string name, (int x, int y) c)
    {
        var go = s.CreateGameObject(name);
        go.Transform.Position = WorldOf(c) + new Vector3(0f, 0.5f, 0f);
        var node = go.AddComponent<Node>();
        node.coordinates = new Vector2(c.x, c.y);
        var contact = Child(s, "Contact", go);
        contact.Layer = 13;
        Box(contact, new Vector3(4f, 2f, 4f));
        return node;
    }

    private static GameObject PondTile(Scene s, (int x, int y) c, PondLayout layout)
    {
        var go = s.CreateGameObject(TileName(c, layout));
        go.Tag = "Tile";
        go.Transform.Position = WorldOf(c);

        var graphic = Child(s, "Graphic", go);                      // child 0
        Child(s, "Graphic", graphic);
        bool hasPad = !layout.NoPad.Contains(c);
        var model = hasPad ? Child(s, layout.Evil.Contains(c) ? "lokvanjZli" : "lokvanj", graphic) : Child(s, "Empty", graphic);
        Child(s, "Stem", graphic);
        Child(s, "Lit", graphic).SetActive(false);                  // Graphic's fourth child: the lit pad

        var col = Child(s, "Collider", go);                         // child 1
        col.Tag = "TileCollider";
        col.Layer = 13;
        Box(col, new Vector3(10f, 2f, 10f));

        var padObject = Child(s, "Lily", go);                       // child 2: the pad logic
        Box(padObject, new Vector3(22f, 1f, 2f));
        Box(padObject, new Vector3(2f, 1f, 22f));
        var pad = padObject.AddComponent<Lokvanj>();
        if (hasPad)
        {
            pad.lokvanj = model;
            pad.lokvanjAnimator = AnimatorOn(model, "Pad", PadController);
        }
        var contact = Child(s, "Contact", padObject);
        contact.Tag = "Lokvanj";
        Box(contact, new Vector3(2f, 1f, 2f));

        var tile = go.AddComponent<TileLokvanj>();
        tile.lokvanj = hasPad ? model : null;
        tile.lokvanjAnimator = pad.lokvanjAnimator;
        var node = go.AddComponent<Node>();
        node.traversalCost = layout.Costs.TryGetValue(c, out int cost) ? cost : 0;
        return go;
    }

    // ---- reading the pond ----

    public static LokvanjTraversal Pond(this TestWorld world) => world.Get("LokvanjTraversal").GetComponent<LokvanjTraversal>()!;

    public static Frog Frog(this TestWorld world) => world.Get("Frog").GetComponent<Frog>()!;

    public static Lokvanj Pad(this TestWorld world, string tile) => world.Get("Tiles01/" + tile + "/Lily").GetComponent<Lokvanj>()!;

    /// <summary>The route as "x,y" cells.</summary>
    public static string[] Route(this LokvanjTraversal pond) =>
        pond.path.Select(n => $"{(int)n.coordinates.X},{(int)n.coordinates.Y}").ToArray();

    public static (int x, int y)[] Cells(string cells) =>
        cells.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => (c[0] - '0', c[1] - '0')).ToArray();
}
