using System.Text;

namespace Shiftwood.Game.Tests.creatures.others;

/// <summary>
/// Small code-built scenes for the little creatures: a stand-in hero (a trigger box on "Player" with
/// the animator on her first child "Dino"), trigger volumes, and animators whose every trigger leads
/// to a state of the trigger's name that reports its entry to a <see cref="Cues"/> recorder.
/// </summary>
internal static class CritterFixture
{
    public static readonly string[] Triggers =
    [
        "trigger_idle", "trigger_startle", "trigger_block", "trigger_wakeUp", "trigger_fly", "trigger_click",
        "trigger_flip", "trigger_idle_waveStart", "trigger_wave_idle", "trigger_goAway", "trigger_push", "trigger_wave",
    ];

    private static AnimatorController? _controller;

    /// <summary>Default state "idle frozen"; each trigger enters its own state once per firing and then rests in "rest".</summary>
    public static AnimatorController Controller => _controller ??= AnimatorController.FromJson("Critter", BuildJson());

    private static string BuildJson()
    {
        var sb = new StringBuilder();
        sb.Append("{ \"parameters\": [ { \"name\": \"walk\", \"type\": \"bool\" }, { \"name\": \"bool_loopAlert\", \"type\": \"bool\" }");
        foreach (var t in Triggers) sb.Append($", {{ \"name\": \"{t}\", \"type\": \"trigger\" }}");
        sb.Append(" ], \"defaultState\": \"idle frozen\", \"states\": [ { \"name\": \"idle frozen\", \"length\": 1, \"loop\": true }, { \"name\": \"rest\", \"length\": 1, \"loop\": true }");
        foreach (var t in Triggers)
            sb.Append($", {{ \"name\": \"{t}\", \"length\": 0.1, \"events\": [ {{ \"time\": 0, \"function\": \"Entered\", \"argument\": {{ \"type\": \"string\", \"value\": \"{t}\" }} }} ] }}");
        sb.Append(" ], \"transitions\": [ ");
        for (int i = 0; i < Triggers.Length; i++)
        {
            var t = Triggers[i];
            if (i > 0) sb.Append(", ");
            sb.Append($"{{ \"from\": \"*\", \"to\": \"{t}\", \"canTransitionToSelf\": true, \"conditions\": [ {{ \"parameter\": \"{t}\" }} ] }}, ");
            sb.Append($"{{ \"from\": \"{t}\", \"to\": \"rest\", \"exitTime\": 1 }}");
        }
        sb.Append(" ] }");
        return sb.ToString();
    }

    /// <summary>Records, in order and with the game time, each trigger state its animator entered.</summary>
    public sealed class Cues : Behaviour
    {
        public readonly List<(string trigger, float at)> Seen = new();
        public void Entered(string trigger) => Seen.Add((trigger, Time.GameTime));
        public int Count(string trigger) => Seen.Count(s => s.trigger == trigger);
    }

    public static TestWorld World()
    {
        var world = new TestWorld();
        var cam = world.Create("Main Camera", new Vector3(0, 20, -30));
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>();
        cam.Transform.LookAt(Vector3.Zero);
        return world;
    }

    /// <summary>An animator with the recording controller on <paramref name="go"/>.</summary>
    public static Cues Animate(GameObject go)
    {
        go.AddComponent<Animator>().RuntimeAnimatorController = Controller;
        return go.AddComponent<Cues>();
    }

    public static Cues CuesOf(this GameObject go) => go.GetComponent<Cues>()!;

    /// <summary>The stand-in hero far from everything, at (50, 0, 50): "Player" tagged "Player", her animator on "Dino".</summary>
    public static GameObject Hero(TestWorld world, string name = "Player", string tag = "Player")
    {
        var hero = world.Create(name, new Vector3(50, 0, 50));
        hero.Tag = tag;
        hero.Layer = 2;
        var box = hero.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1, 0);
        var dino = world.Create("Dino");
        dino.Transform.SetParent(hero.Transform, false);
        Animate(dino);
        return hero;
    }

    public static Animator AnimatorOf(this GameObject go) => (go.GetComponent<Animator>() ?? go.Transform.GetChild(0).GameObject.GetComponent<Animator>())!;

    /// <summary>A 2 × 2 × 2 trigger volume at <paramref name="at"/> (layer 2, out of the taps' way).</summary>
    public static GameObject Volume(TestWorld world, string name, Vector3 at)
    {
        var go = world.Create(name, at);
        go.Layer = 2;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(2, 2, 2);
        return go;
    }

    /// <summary>Puts <paramref name="mover"/> at <paramref name="at"/> and lets the physics see it.</summary>
    public static void Place(this TestWorld world, GameObject mover, Vector3 at)
    {
        mover.Transform.Position = at;
        world.Step(3);
    }

    public static int Heard(this TestWorld world, string eventName, AudioAction action = AudioAction.Play)
    {
        int n = 0;
        foreach (var p in world.Audio.Recorded) if (p.Event == eventName && p.Action == action) n++;
        return n;
    }

    public static readonly Vector3 Away = new(50, 0, 50);
}
