using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.creatures.enemies;

/// <summary>One tile enemy as a scene lays it out: the stepping root, its body and four probes, and the separate graphic.</summary>
internal sealed record EnemyRig(GameObject Root, Enemy Enemy, GameObject Graphic, Animator Animator, EnemyMove Move, GameObject Shadow)
{
    public EnemyTester Up => Enemy.up!;
    public EnemyTester Down => Enemy.down!;
    public EnemyTester Right => Enemy.right!;
    public EnemyTester Left => Enemy.left!;
    public (int x, int y) Cell => ((int)Enemy.enemyCoordinates.X, (int)Enemy.enemyCoordinates.Y);
}

/// <summary>A stand-in hero on "Player": a small trigger tagged "Player" whose walking flag the test sets.</summary>
internal sealed class HeroStandIn : Behaviour, IHeroState
{
    public bool walking;
    public bool Walking => walking;
    public bool NoStap => false;
}

internal static class EnemyFixture
{
    /// <summary>
    /// The creature's clips: the walk (1.332 s) and the cut (2.5 s) call SliceTest and then SliceEnd
    /// as the scenes' clips do, and start over when the next step comes first; "slice" and
    /// "sliceWeb-Tile" are the other cuts the threat waits for.
    /// </summary>
    public const string Controller = """
        { "parameters": [ { "name": "trigger_walk", "type": "trigger" }, { "name": "trigger_sliceWeb", "type": "trigger" },
                          { "name": "trigger_idle", "type": "trigger" }, { "name": "intimidate", "type": "bool" } ],
          "defaultState": "idle",
          "states": [ { "name": "idle", "length": 1, "loop": true },
                      { "name": "fidget", "length": 1 },
                      { "name": "walk", "length": 1.332, "events": [ { "time": 0.3, "function": "SliceTest" }, { "time": 1.3, "function": "SliceEnd" } ] },
                      { "name": "sliceWeb", "length": 2.5, "events": [ { "time": 0.3, "function": "SliceTest" }, { "time": 2.4, "function": "SliceEnd" } ] },
                      { "name": "slice", "length": 3, "playedFromCode": true },
                      { "name": "sliceWeb-Tile", "length": 3, "playedFromCode": true } ],
          "transitions": [ { "from": "*", "to": "walk", "conditions": [ { "parameter": "trigger_walk" } ], "canTransitionToSelf": true },
                           { "from": "*", "to": "sliceWeb", "conditions": [ { "parameter": "trigger_sliceWeb" } ], "canTransitionToSelf": true },
                           { "from": "idle", "to": "fidget", "conditions": [ { "parameter": "trigger_idle" } ] },
                           { "from": "fidget", "to": "idle", "exitTime": 1 },
                           { "from": "walk", "to": "idle", "exitTime": 1 },
                           { "from": "sliceWeb", "to": "idle", "exitTime": 1 },
                           { "from": "slice", "to": "idle", "exitTime": 1 },
                           { "from": "sliceWeb-Tile", "to": "idle", "exitTime": 1 } ] }
        """;

    /// <summary>World position of board 1's cell (x, y) at the fixture's offsets.</summary>
    public static Vector3 Cell(int x, int y, int offX = 0, int offY = 0) => new(offX - (x - 1) * 10f, 0f, offY - (y - 1) * 10f);

    /// <summary>Puts an enemy on cell (x, y); call after the board is built, then step once so its triggers meet the tiles.</summary>
    public static EnemyRig AddEnemy(TestWorld world, int x, int y, bool vertical, int number = 1, string name = "Enemy")
    {
        var root = world.Create(name, Cell(x, y));
        var body = Child(world, root, "Body", Vector3.Zero);
        body.Tag = Enemy.WebCutterTag;
        var bodyTrigger = body.AddComponent<SphereCollider>();
        bodyTrigger.IsTrigger = true;
        bodyTrigger.Radius = 1f;

        var graphic = world.Create(name + "Graphic", Cell(x, y));
        var anim = graphic.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson("TileEnemy", Controller);
        var shadow = Child(world, graphic, "Shadow", Vector3.Zero);

        // Probes: tile x+1 and y+1 lie towards world −X and −Z.
        EnemyTester Probe(string n, Vector3 at)
        {
            var go = Child(world, root, n, at);
            go.Tag = EnemyTester.ProbeTag;
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2f, 2f, 2f);
            var p = go.AddComponent<EnemyTester>();
            p.enemyAnimator = anim;
            return p;
        }

        var enemy = body.AddComponent<Enemy>();
        enemy.vertical = vertical;
        enemy.right = Probe("Right", new Vector3(-10f, 0f, 0f));
        enemy.left = Probe("Left", new Vector3(10f, 0f, 0f));
        enemy.up = Probe("Up", new Vector3(0f, 0f, -10f));
        enemy.down = Probe("Down", new Vector3(0f, 0f, 10f));
        enemy.enemyGraphic = graphic;
        enemy.enemyAnimator = anim;
        enemy.shadowSprite = shadow;

        var move = graphic.AddComponent<EnemyMove>();
        move.enemyScript = enemy;
        move.enemyNumber = number;
        return new EnemyRig(root, enemy, graphic, anim, move, shadow);
    }

    /// <summary>A hero stand-in on cell (x, y): a capsule-sized trigger, small enough to stay inside one probe.</summary>
    public static HeroStandIn AddHero(TestWorld world, Vector3 at)
    {
        var go = world.Create("Player", at);
        go.Tag = "Player";
        var trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        return go.AddComponent<HeroStandIn>();
    }

    public static GameObject Child(TestWorld world, GameObject parent, string name, Vector3 local)
    {
        var go = world.Create(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>Slides the line of the named tile by one real swipe and waits until the tiles have settled.</summary>
    public static void Slide(this TestWorld world, string tile, SwipeDirection flag)
    {
        bool done = false;
        TilesMovedDelegate moved = _ => done = true;
        EventManager.TilesMovedEvent += moved;
        world.Swipe().OnSwipeSiri(world.Get("Tiles01/" + tile), (int)flag);
        world.RunUntil(() => done, 240, "the slide of " + tile);
        EventManager.TilesMovedEvent -= moved;
        world.RunFor(0.1); // the triggers meet the tiles where they came to rest
    }

    /// <summary>A tile move announced on the bus with nothing sliding (the far side of the board moved).</summary>
    public static void MoveElsewhere() => EventManager.FireTilesMoveStartEvent(Array.Empty<GameObject>(), new Vector3[7], 1);

    public static int Posts(this TestWorld world, string eventName, AudioAction action = AudioAction.Play) =>
        world.Audio.Recorded.Count(p => p.Event == eventName && p.Action == action);

    /// <summary>The world direction the graphic faces, rounded to whole units.</summary>
    public static Vector3 Facing(this EnemyRig rig)
    {
        var f = rig.Graphic.Transform.Forward;
        return new Vector3(MathF.Round(f.X), MathF.Round(f.Y), MathF.Round(f.Z));
    }
}
