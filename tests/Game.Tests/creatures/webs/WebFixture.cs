/*
 * Builds a playable board with one web tile and gives tests short ways to read and drive it. A
 * WebLayout is translated into a BoardLayout whose two callbacks do the special work: AddHero puts
 * in the hero, and Furnish makes the tiles walkable and turns the chosen one into the web. Build
 * then lets the world settle before returning it. The extension methods look objects up by the
 * names and paths given here, so a renamed object must be changed in both places.
 */
using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.creatures.webs;

/// <summary>
/// A small board with one web tile, laid out as the web levels do: every tile is walkable ground
/// (a nav box), the web tile holds "MrezaHolder/Mreza" (a sagging plane), "MrezaHolder/rockHollow" and
/// the centre trigger "MrezaHolder/MrezaCenterTrigger",
/// a hidden obstacle over its hole, and its web animator. Optionally the hero stands on a cell, with
/// "Start" and "DropReset" on a ground plate off the board.
/// </summary>
internal sealed class WebLayout
{
    public (int x, int y)[] Cells = BoardFixture.Square(3, 3);
    /// <summary>
    /// Must be one of Cells on the first board: Furnish finds the web tile by name, and a cell that
    /// matches no tile leaves the board without a web.
    /// </summary>
    public (int x, int y) Web = (2, 1);
    /// <summary>The editor's initial stage.</summary>
    public int Stage;
    /// <summary>
    /// Null means no hero at all, and then Hero and HeroState have no "Player" to look up.
    /// </summary>
    public (int x, int y)? HeroOn;
    /// <summary>
    /// May include the web's own cell; MakeWeb carries the flag over to the web tile.
    /// </summary>
    public (int x, int y)[] Blocked = Array.Empty<(int, int)>();
    /// <summary>
    /// Tiles of these boards become walkable too, but none of them gets a web.
    /// </summary>
    public List<(int x, int y)[]?> MoreBoards = new();
}

internal static class WebFixture
{
    /// <summary>
    /// Far enough out not to join the board: the plate spans 25 to 35 on X and Z, while the default
    /// tiles span 5 down to −25.
    /// </summary>
    public static readonly Vector3 DropReset = new(30f, 0f, 30f);

    /// <summary>
    /// Each trigger leads from any state to the state of the same stage, so WebState tells which
    /// trigger was last acted on. Transitions to self are allowed, so a repeated trigger starts its
    /// stage afresh instead of being left pending.
    /// </summary>
    public const string WebController = """
        { "defaultState": "idle",
          "parameters": [ { "name": "trigger_stage00", "type": "trigger" }, { "name": "trigger_stage01", "type": "trigger" },
                          { "name": "trigger_stage02", "type": "trigger" }, { "name": "trigger_stage03", "type": "trigger" },
                          { "name": "trigger_stage04", "type": "trigger" }, { "name": "trigger_start", "type": "trigger" } ],
          "states": [ { "name": "idle", "length": 1, "loop": true }, { "name": "stage00", "length": 1, "loop": true },
                      { "name": "stage01", "length": 1, "loop": true }, { "name": "stage02", "length": 1, "loop": true },
                      { "name": "stage03", "length": 1, "loop": true }, { "name": "stage04", "length": 1, "loop": true },
                      { "name": "start", "length": 1, "loop": true } ],
          "transitions": [ { "from": "*", "to": "stage00", "conditions": [ { "parameter": "trigger_stage00" } ], "canTransitionToSelf": true },
                           { "from": "*", "to": "stage01", "conditions": [ { "parameter": "trigger_stage01" } ], "canTransitionToSelf": true },
                           { "from": "*", "to": "stage02", "conditions": [ { "parameter": "trigger_stage02" } ], "canTransitionToSelf": true },
                           { "from": "*", "to": "stage03", "conditions": [ { "parameter": "trigger_stage03" } ], "canTransitionToSelf": true },
                           { "from": "*", "to": "stage04", "conditions": [ { "parameter": "trigger_stage04" } ], "canTransitionToSelf": true },
                           { "from": "*", "to": "start", "conditions": [ { "parameter": "trigger_start" } ], "canTransitionToSelf": true } ] }
        """;

    /// <summary>
    /// The fall and staff states loop and have no way back to idle, so a test can still read them
    /// long after the trigger. The bools and the two cast triggers are declared but drive no
    /// transition, so setting them leaves the state as it is.
    /// </summary>
    public const string HeroController = """
        { "defaultState": "idle",
          "parameters": [ { "name": "walk", "type": "bool" }, { "name": "channel", "type": "bool" }, { "name": "down", "type": "bool" },
                          { "name": "bool_loopAlert", "type": "bool" }, { "name": "trigger_fallWeb", "type": "trigger" },
                          { "name": "trigger_fall", "type": "trigger" }, { "name": "trigger_dropStaff", "type": "trigger" },
                          { "name": "trigger_castLeftStaff", "type": "trigger" }, { "name": "trigger_castRightStaff", "type": "trigger" } ],
          "states": [ { "name": "idle", "tag": "walk", "length": 1, "loop": true }, { "name": "fallWeb", "length": 5, "loop": true },
                      { "name": "fall", "tag": "walk", "length": 5, "loop": true }, { "name": "dropStaff", "length": 5, "loop": true } ],
          "transitions": [ { "from": "*", "to": "fallWeb", "conditions": [ { "parameter": "trigger_fallWeb" } ] },
                           { "from": "*", "to": "fall", "conditions": [ { "parameter": "trigger_fall" } ] },
                           { "from": "*", "to": "dropStaff", "conditions": [ { "parameter": "trigger_dropStaff" } ] } ] }
        """;

    /// <summary>
    /// Nothing leads out of "web", so once the trigger has been taken the state stays readable.
    /// </summary>
    public const string SpiderController = """
        { "defaultState": "idle", "parameters": [ { "name": "trigger_web", "type": "trigger" } ],
          "states": [ { "name": "idle", "length": 1, "loop": true }, { "name": "web", "length": 1, "loop": true } ],
          "transitions": [ { "from": "*", "to": "web", "conditions": [ { "parameter": "trigger_web" } ] } ] }
        """;

    /// <summary>
    /// Column then row without a separator, (2, 1) giving "T21", so coordinates should stay single
    /// digits. Furnish and Web rely on the board's tiles having these same names.
    /// </summary>
    public static string Name((int x, int y) c) => $"T{c.x}{c.y}";

    /// <summary>
    /// Cell (1, 1) lies at the origin and the board grows towards −X and −Z in steps of 10, so (2,
    /// 3) is at (−10, 0, −20).
    /// </summary>
    public static Vector3 Cell((int x, int y) c) => new(-(c.x - 1) * 10f, 0f, -(c.y - 1) * 10f);

    public static TestWorld Build(WebLayout layout)
    {
        // The layout is captured by both callbacks, so it must be filled in before Build is
        // called. Furnish needs the tiles to exist already, hence its place in AfterTiles.
        var board = new BoardLayout
        {
            Cells = layout.Cells,
            Blocked = layout.Blocked,
            MoreBoards = layout.MoreBoards,
            Camera = true,
            Extra = s => AddHero(s, layout),
            AfterTiles = s => Furnish(s, layout),
        };
        var world = BoardFixture.Build(board);
        world.RunFor(0.3); // the hero's trigger meets her tile, and her sinking tile settles
        return world;
    }

    private static void Furnish(Scene s, WebLayout layout)
    {
        // Walks a copy of the root list, because MakeWeb creates new objects in this same scene
        // while the loop runs.
        foreach (var board in s.RootObjects.ToArray())
        {
            if (!board.Name.StartsWith("Tiles0", StringComparison.Ordinal)) continue;
            for (int i = 0; i < board.Transform.ChildCount; i++)
            {
                var tile = board.Transform.GetChild(i).GameObject;
                // The box runs from y −0.5 to 0, so its top is the walking height; at 10 wide it
                // meets the neighbouring tile edge to edge, which lets paths cross.
                tile.AddComponent<NavSurface>().AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(10f, 0.5f, 10f));
                // Tile names repeat from board to board, so the board's name is checked as well.
                if (board.Name == "Tiles01" && tile.Name == Name(layout.Web)) MakeWeb(s, tile, layout);
            }
        }

        var ground = s.CreateGameObject("Ground");
        ground.Transform.Position = DropReset;
        ground.AddComponent<NavSurface>().AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(10f, 0.5f, 10f));
        s.CreateGameObject("DropReset").Transform.Position = DropReset;
        var start = s.CreateGameObject("Start");
        // Two units from the drop point, at (32, 0, 30), and so still on the ground plate its
        // agent needs.
        start.Transform.Position = DropReset + new Vector3(2f, 0f, 0f);
        start.AddComponent<NavMeshAgent>();
    }

    private static void MakeWeb(Scene s, GameObject tile, WebLayout layout)
    {
        // Read first, because the component that holds the flag is destroyed on the next line.
        bool blocked = tile.GetComponent<Tile>()!.blocked;
        // Removed at once rather than at the end of the frame, so the tile does not carry the
        // plain Tile beside its TileMreza.
        EngineObject.DestroyImmediate(tile.GetComponent<Tile>());
        var web = tile.AddComponent<TileMreza>();
        web.blocked = blocked;
        web.mrezaCounter = layout.Stage;

        var holder = Child(s, "MrezaHolder", tile);
        var mesh = Child(s, "Mreza", holder);
        var renderer = mesh.AddComponent<SkinnedMeshRenderer>();
        renderer.SharedMesh = PrimitiveMeshes.Plane;
        // Gives the plane a shape that pulls it down along its Y axis, for the web's renderer to
        // work with.
        renderer.AddBlendShape(new BlendShape("sag", BlendShapeKind.Sag, LocalAxis.Y, -1f));
        Child(s, "rockHollow", holder);
        var centre = Child(s, "MrezaCenterTrigger", holder);
        var box = centre.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Covers only the middle 4 × 4 of the 10 × 10 tile, so stepping onto the tile's edge does
        // not yet meet the centre trigger.
        box.Size = new Vector3(4f, 2f, 4f);
        var obstacle = Child(s, "MrezaObstacle", tile);
        // As wide as the whole tile. It starts hidden, so the web can be walked on until the
        // obstacle is made active.
        obstacle.AddComponent<NavObstacle>().Size = new Vector3(10f, 2f, 10f);
        obstacle.SetActive(false);
        var animator = tile.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.FromJson("Web", WebController);

        // The tile gets its parts through these fields, while the holder's other children are left
        // to be found by name, so those names must stay as they are.
        web.mrezaGraphic = mesh;
        web.mrezaRenderer = renderer;
        web.mrezaObstacle = obstacle;
        web.mrezaAnimationController = animator;
    }

    private static void AddHero(Scene s, WebLayout layout)
    {
        // Leaves the scene without a hero when no cell is given; otherwise `on` is the plain cell,
        // unwrapped from the nullable.
        if (layout.HeroOn is not { } on) return;
        var hero = s.CreateGameObject("Player");
        hero.Tag = "Player";
        hero.Transform.Position = Cell(on);
        var capsule = hero.AddComponent<CapsuleCollider>();
        // A trigger, so the hero meets tile volumes without pushing against them; her movement
        // comes from the agent.
        capsule.IsTrigger = true;
        capsule.Radius = 0.5f;
        hero.AddComponent<NavMeshAgent>();
        // The animator sits on this child and not on "Player", which is why HeroState looks up
        // "Player/Dino".
        var dino = Child(s, "Dino", hero);
        dino.AddComponent<Animator>().RuntimeAnimatorController = AnimatorController.FromJson("Hero", HeroController);
        var player = hero.AddComponent<Player>();
        // Empty objects are enough here: they fill the player's references without anything to
        // draw.
        player.dinoStaff1 = Child(s, "Staff1", dino);
        player.dinoStaff2 = Child(s, "Staff2", dino);
        player.lensFlare = Child(s, "Flare", hero);
    }

    /// <summary>
    /// The parent is set without keeping the world position, and the local position comes after it,
    /// so `local` counts from the parent; left out, the child sits at the parent's origin.
    /// </summary>
    public static GameObject Child(Scene s, string name, GameObject parent, Vector3 local = default)
    {
        var go = s.CreateGameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    // ---- reading and driving the board ----

    public static TileMreza Web(this TestWorld world, WebLayout layout) => world.Get("Tiles01/" + Name(layout.Web)).GetComponent<TileMreza>()!;

    public static Player Hero(this TestWorld world) => world.Get("Player").GetComponent<Player>()!;

    public static string HeroState(this TestWorld world) => world.Get("Player/Dino").GetComponent<Animator>()!.CurrentStateName;

    public static string WebState(this TileMreza web) => web.mrezaAnimationController!.CurrentStateName;

    /// <summary>
    /// Counts plays from the world's whole recording, including those made while Build let it
    /// settle, so compare with an earlier count where that matters.
    /// </summary>
    public static int Posts(this TestWorld world, string eventName) =>
        world.Audio.Recorded.Count(p => p.Event == eventName && p.Action == AudioAction.Play);

    /// <summary>Slides the named tile's line by a swipe and waits until the tiles have settled.</summary>
    public static void Slide(this TestWorld world, string tile, SwipeDirection flag)
    {
        bool done = false;
        TilesMovedDelegate moved = _ => done = true;
        // Subscribed before the swipe, so the end of the slide cannot be missed however soon it
        // comes.
        EventManager.TilesMovedEvent += moved;
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/" + tile), (int)flag);
        world.RunUntil(() => done, 240, "the slide of " + tile);
        // The event is static and outlives the world, so the handler is taken off again once the
        // slide is done.
        EventManager.TilesMovedEvent -= moved;
        world.RunFor(0.6); // the wrapping tile's rise settles and the triggers meet where the tiles came to rest
    }

    /// <summary>Whether a walk between the centres of two cells of board 1 is complete.</summary>
    public static bool PathComplete((int x, int y) from, (int x, int y) to)
    {
        var path = new NavMeshPath();
        // Works on the static nav mesh, so a built world must be current. The endpoints are cell
        // centres, whatever tile lies there now.
        NavMesh.CalculatePath(Cell(from), Cell(to), NavMesh.AllAreas, path);
        // The status decides, not whether some path came back: one that stops short of the goal is
        // partial and gives false. A detour counts as complete, so on a 3 × 3 board a closed web
        // at (2, 1) need not cut (1, 1) off from (3, 1).
        return path.Status == NavMeshPathStatus.Complete;
    }
}
