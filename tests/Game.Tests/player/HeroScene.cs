using Shiftwood.Game.Tests.fixtures;

namespace Shiftwood.Game.Tests.player;

/// <summary>The shipped hero scene and small ways to read it: column 2 of the board is a walkway (the bridge on T23) that joins the ground at +Z.</summary>
internal static class HeroScene
{
    public static TestWorld Open()
    {
        var world = TestWorld.FromContent("HeroTest");
        world.Step(3);
        return world;
    }

    public static Player Hero(this TestWorld world) => world.Get("Player").GetComponent<Player>()!;

    public static Animator HeroAnimator(this TestWorld world) => world.Hero().Transform.Find("Dino")!.GameObject.GetComponent<Animator>()!;

    public static int Posts(this TestWorld world, string eventName, AudioAction action = AudioAction.Play)
    {
        int n = 0;
        foreach (var p in world.Audio.Recorded) if (p.Event == eventName && p.Action == action) n++;
        return n;
    }

    public static void TapOn(this TestWorld world, GameObject target) => world.Input.Tap(world.Input.ScreenPointOf(target));

    /// <summary>Taps the tile and waits until she has walked onto it and settled.</summary>
    public static void WalkTo(this TestWorld world, string tile)
    {
        var hero = world.Hero();
        world.TapOn(world.Get("Tiles01/" + tile));
        world.RunUntil(() => hero.walking, 30, "the walk to " + tile + " to start");
        world.RunUntil(() => !hero.walking, 900, "her arrival on " + tile);
        world.RunFor(0.3);
    }

    /// <summary>Counts the staff casts fired on the bus from now on.</summary>
    public sealed class Casts
    {
        public int Left, Right;
        public Casts()
        {
            EventManager.CastStaffLeftEvent += () => Left++;
            EventManager.CastStaffRightEvent += () => Right++;
        }
    }

    /// <summary>Records the cinematic events from now on, in order.</summary>
    public sealed class Cinematics
    {
        public readonly List<string> Seen = new();
        public Cinematics()
        {
            EventManager.CinematicStartEvent += l => Seen.Add("start:" + l);
            EventManager.CinematicEndEvent += l => Seen.Add("end:" + l);
        }
    }
}
