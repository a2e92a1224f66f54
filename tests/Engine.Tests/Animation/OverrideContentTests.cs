/*
 * Checks that animator controllers and override sets written as content files find each other by
 * name. Small in-memory files go through TestWorld, either into a running scene (FromFiles) or
 * into a content database that is only validated (InlineContent). Misspelt names must come back
 * with a suggestion, as a listed error in the second case and as a ContentException in the first.
 */
namespace Shiftwood.Engine.Tests.Animation;

public sealed class ControllerSwapHolder : Behaviour
{
    /// <summary>
    /// Typed by the base class that both controller kinds share, so a scene may name either kind
    /// here. The scene JSON below sets these fields by name.
    /// </summary>
    public RuntimeAnimatorController? withStaff;
    public RuntimeAnimatorController? withoutStaff;
}

public sealed class OverrideContentTests
{
    private const string Base = """
        { "parameters": [], "defaultState": "idle",
          "states": [ { "name": "idle", "length": 1, "loop": true } ] }
        """;

    [Fact]
    public void An_override_set_loaded_from_content_is_linked_to_its_base()
    {
        using var world = TestWorld.FromFiles("S",
            ("scenes/S.json", """{ "objects": [ { "name": "Hero", "components": [ { "Animator": { "OverrideController": "Calm" } } ] } ] }"""),
            ("animators/Walker.json", Base),
            ("animator-overrides/Calm.json", """{ "base": "Walker", "states": [ { "name": "idle", "length": 2 } ] }"""));
        var over = world.Get("Hero").GetComponent<Animator>()!.OverrideController!;
        Assert.Equal("Walker", over.BaseController!.Name);
        world.Step();
        // The base gives idle a length of 1 and the override 2, so reading 2 shows that the
        // override is what plays.
        Assert.Equal(2f, world.Get("Hero").GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).Length);
    }

    [Fact]
    public void An_unknown_base_is_reported_with_a_hint()
    {
        var db = TestWorld.InlineContent(
            ("animators/Walker.json", Base),
            ("animator-overrides/Calm.json", """{ "base": "Walkr", "states": [ { "name": "idle", "length": 2 } ] }"""));
        // Validation gathers its errors in a list. The one looked for must blame the override
        // file, which holds the wrong name, and not the base it failed to find.
        var errors = db.ValidateAll();
        Assert.Contains(errors, e => e.File == "animator-overrides/Calm.json" && e.Message.Contains("did you mean 'Walker'"));
    }

    [Fact]
    public void A_field_typed_by_the_shared_base_takes_either_kind_by_name()
    {
        using var world = TestWorld.FromFiles("S",
            ("scenes/S.json", """{ "objects": [ { "name": "Hero", "components": [ { "ControllerSwapHolder": { "withStaff": "Walker", "withoutStaff": "Calm" } } ] } ] }"""),
            ("animators/Walker.json", Base),
            ("animator-overrides/Calm.json", """{ "base": "Walker", "states": [ { "name": "idle", "length": 2 } ] }"""));
        var h = world.Get("Hero").GetComponent<ControllerSwapHolder>()!;
        Assert.IsType<AnimatorController>(h.withStaff);
        Assert.IsType<AnimatorOverrideController>(h.withoutStaff);

        // "Calmm" is close to an override set, not to a controller, so the hint has to draw on the
        // names of both kinds. Here the bad name stops the load itself.
        var ex = Assert.Throws<ContentException>(() => TestWorld.FromFiles("S",
            ("scenes/S.json", """{ "objects": [ { "name": "Hero", "components": [ { "ControllerSwapHolder": { "withStaff": "Calmm" } } ] } ] }"""),
            ("animators/Walker.json", Base),
            ("animator-overrides/Calm.json", """{ "base": "Walker", "states": [ { "name": "idle", "length": 2 } ] }""")));
        Assert.Contains("did you mean 'Calm'", ex.Message);
    }
}
