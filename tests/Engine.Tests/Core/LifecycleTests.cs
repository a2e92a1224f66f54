/*
 * Pins down which lifecycle hooks run, in what order and how often. Probe behaviours write
 * "Name.Hook" lines into a Journal, and each test compares that list with an expected sequence
 * after loading, instantiating, toggling or destroying objects. Journal.Begin must run before the
 * probes are constructed, because a probe picks up the current journal in a field initialiser.
 * Tests that care only about later events clear the journal once the set-up hooks have been
 * recorded.
 */
namespace Shiftwood.Engine.Tests.Core;

/// <summary>Shared by reference between an object and its copies (a plain class is not deep-copied).</summary>
internal sealed class Journal : IEnumerable<string>
{
    /// <summary>
    /// Held per thread, so tests running in parallel on other threads do not write into each
    /// other's journal.
    /// </summary>
    [ThreadStatic] public static Journal? Current;
    private readonly List<string> _lines = new();
    public static Journal Begin() => Current = new Journal();
    public void Add(string line) => _lines.Add(line);
    public void Clear() => _lines.Clear();
    public int Count => _lines.Count;
    public IEnumerator<string> GetEnumerator() => _lines.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Records every hook into the journal current at its creation, as "Name.Hook".</summary>
internal class Probe : Behaviour
{
    /// <summary>
    /// Read once at construction. A later Begin does not redirect existing probes, and a null value
    /// makes Note do nothing.
    /// </summary>
    public Journal? journal = Journal.Current;
    public Action<Probe>? onUpdate;
    protected void Note(string hook) => journal?.Add($"{Name}.{hook}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    /// <summary>
    /// The line is noted before the callback, so an Update that throws or destroys something has
    /// already been recorded.
    /// </summary>
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}

/// <summary>
/// Requests its own destruction, or that of its whole object, from inside Awake, after the base
/// class has noted the hook.
/// </summary>
internal sealed class DestroyOnAwake : Probe
{
    public bool wholeObject;
    protected internal override void Awake()
    {
        base.Awake();
        EngineObject.Destroy(wholeObject ? GameObject : this);
    }
}

public sealed class LifecycleTests
{
    private static Probe AddProbe(GameObject go) => go.AddComponent<Probe>();

    [Fact]
    public void A_loaded_scene_awakens_everything_then_notifies_then_starts_before_the_first_update()
    {
        var journal = Journal.Begin();
        var world = new TestWorld().AddScene("S", s =>
        {
            var a = s.CreateGameObject("A");
            AddProbe(a);
            var b = s.CreateGameObject("B");
            b.Transform.SetParent(a.Transform, false);
            AddProbe(b);
            AddProbe(s.CreateGameObject("C"));
        });
        using (world)
        {
            // Subscribed before Load so that the event's place among the hooks lands in the same
            // journal.
            world.Runtime.SceneManager.SceneLoaded += sc => journal.Add("loaded:" + sc.Name);
            world.Load("S");
            world.Step();
            // Awake and OnEnable run as a pair per object, parent before child, and not as two
            // passes over the scene. Start, by contrast, finishes for all three probes before the
            // first Update.
            Assert.Equal(new[]
            {
                "A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "C.Awake", "C.OnEnable",
                "loaded:S",
                "A.Start", "B.Start", "C.Start",
                "A.Update", "B.Update", "C.Update",
            }, journal);
        }
    }

    [Fact]
    public void Instantiate_runs_awake_and_onenable_inside_the_call_and_start_before_its_first_update()
    {
        using var world = new TestWorld();
        var journal = Journal.Begin();
        var template = GameObject.CreateDetached("T");
        AddProbe(template);
        Assert.Empty(journal); // templates are never awakened

        var copy = EngineObject.Instantiate(template);
        // Nothing has stepped yet, so both hooks must have run inside Instantiate; Start waits for
        // the frame below.
        Assert.Equal(new[] { "T.Awake", "T.OnEnable" }, journal);
        Assert.NotSame(template, copy);
        world.Step();
        Assert.Equal(new[] { "T.Awake", "T.OnEnable", "T.Start", "T.Update" }, journal);
    }

    /// <summary>
    /// Both cases expect OnDestroy because Awake ran, but no OnEnable and hence no OnDisable, even
    /// though two frames pass.
    /// </summary>
    [Theory]
    [InlineData("object", new[] { "X.Awake", "X.OnDestroy" })]
    [InlineData("component", new[] { "X.Awake", "X.OnDestroy" })]
    public void Destroyed_in_awake_never_starts(string what, string[] expected)
    {
        using var world = new TestWorld();
        var journal = Journal.Begin();
        var go = GameObject.CreateDetached("X");
        go.AddComponent<DestroyOnAwake>().wholeObject = what == "object";
        EngineObject.Instantiate(go);
        world.Step(2);
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_first_and_removes_from_lookups_at_once()
    {
        using var world = new TestWorld();
        var journal = Journal.Begin();
        var parent = world.Create("P");
        var child = world.Create("Ch");
        child.Transform.SetParent(parent.Transform);
        AddProbe(parent);
        AddProbe(child);
        world.Step();
        // Drops the hooks of creation and the first frame, leaving only what the destruction
        // causes.
        journal.Clear();

        bool seenDuringFrame = false;
        var killer = world.Create<Probe>("K");
        // The callback runs in the middle of a frame, which lets it observe the state between the
        // Destroy call and the end of that frame.
        killer.onUpdate = _ =>
        {
            if (!parent.IsAlive) return;
            EngineObject.Destroy(parent);
            // Both facts must hold together: the object is still alive, yet neither it nor its
            // child can be found by name any more.
            seenDuringFrame = parent.IsAlive && GameObject.Find("P") == null && GameObject.Find("Ch") == null;
        };
        world.Step();
        Assert.True(seenDuringFrame);
        // The ".OnD" filter keeps OnDisable and OnDestroy lines and hides the updates of the same
        // frame.
        Assert.Equal(new[] { "Ch.OnDisable", "Ch.OnDestroy", "P.OnDisable", "P.OnDestroy" }, journal.Where(l => l.Contains(".OnD")));
        Assert.False(parent.IsAlive);
        Assert.True(parent == null); // destroyed references compare as gone
        // Using a destroyed object throws, and the message must name both the object and the
        // member called, so the faulty call can be traced.
        var ex = Assert.Throws<InvalidOperationException>(() => parent!.SetActive(true));
        Assert.Contains("'P'", ex.Message);
        Assert.Contains("SetActive", ex.Message);
    }

    [Fact]
    public void An_object_that_was_never_active_gets_ondestroy_only_if_awakened()
    {
        using var world = new TestWorld();
        var journal = Journal.Begin();
        var go = world.Create("N");
        // Deactivated before the probe is added, so the probe is never awakened and its
        // destruction stays silent.
        go.SetActive(false);
        AddProbe(go);
        EngineObject.Destroy(go);
        world.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void Deactivating_and_reactivating_calls_disable_and_enable_but_awake_and_start_once()
    {
        using var world = new TestWorld();
        var journal = Journal.Begin();
        var go = world.Create("G");
        AddProbe(go);
        world.Step();
        go.SetActive(false);
        world.Step();
        go.SetActive(true);
        world.Step();
        // The frame spent inactive adds no Update, and reactivation brings OnEnable without a
        // second Awake or Start.
        Assert.Equal(new[] { "G.Awake", "G.OnEnable", "G.Start", "G.Update", "G.OnDisable", "G.OnEnable", "G.Update" }, journal);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_update_and_starts_when_first_enabled()
    {
        using var world = new TestWorld();
        var journal = Journal.Begin();
        var go = GameObject.CreateDetached("D");
        var p = AddProbe(go);
        // Switched off on the template, so the copy is already disabled when it comes to life.
        // Awake still runs; OnEnable and Start are held back until Enabled turns true.
        p.Enabled = false;
        var live = EngineObject.Instantiate(go);
        world.Step(2);
        Assert.Equal(new[] { "D.Awake" }, journal);
        live.GetComponent<Probe>()!.Enabled = true;
        world.Step();
        Assert.Equal(new[] { "D.Awake", "D.OnEnable", "D.Start", "D.Update" }, journal);
    }

    [Fact]
    public void A_throwing_hook_is_logged_with_the_object_name_and_the_loop_goes_on()
    {
        using var world = new TestWorld();
        var journal = Journal.Begin();
        var bad = world.Create<Probe>("Bad");
        // Silences this probe from here on; what matters is its exception, not its hooks.
        bad.journal = null;
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        world.Create<Probe>("Good");
        world.Step(2);
        // Bad was created first and throws in both frames, so two updates from Good show that the
        // loop carried on each time.
        Assert.Equal(2, journal.Count(l => l == "Good.Update"));
        Assert.Contains(world.Errors, e => e.Message.Contains("'Bad'") && e.Message.Contains("boom"));
    }

    [Fact]
    public void Update_order_follows_creation_even_after_disable_and_enable()
    {
        using var world = new TestWorld();
        var journal = Journal.Begin();
        world.Create<Probe>("A");
        world.Create<Probe>("B");
        var c = world.Create<Probe>("C");
        world.Step();
        var a = world.Get("A").GetComponent<Probe>()!;
        // If enabling put a behaviour at the end of the update list, A would now run after C; the
        // expected order shows that it keeps its place.
        a.Enabled = false;
        a.Enabled = true;
        journal.Clear();
        world.Step();
        Assert.Equal(new[] { "A.Update", "B.Update", "C.Update" }, journal.Where(l => l.EndsWith("Update")));
    }
}
