/*
 * Checks that mistakes in animator JSON are reported with the path of the faulty element and a
 * helpful message. A small valid controller is kept as three text fragments, and Controller swaps
 * or extends one of them to plant a mistake. ParseErrors then collects the problems into a report,
 * while AnimatorController.FromJson throws on them. Override sets are checked in two stages, since
 * their states can only be compared with a base controller once they are linked to it.
 */
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Animation;

public sealed class ControllerValidationTests
{
    /// <summary>
    /// These fragments are list contents without the enclosing brackets, so a row can append an
    /// element with a leading comma. Each holds two elements, which is why appended ones are
    /// reported at index 2; adding to a fragment shifts those expected paths.
    /// </summary>
    private const string Params = """{ "name": "trigger_jump", "type": "trigger" }, { "name": "walk", "type": "bool" }""";
    private const string States = """{ "name": "idle", "loop": true }, { "name": "jump", "length": 0.5 }""";
    private const string Transitions = """{ "from": "idle", "to": "jump", "conditions": [ { "parameter": "trigger_jump" } ] }, { "from": "jump", "to": "idle", "exitTime": 1 }""";

    /// <summary>
    /// A null argument keeps the valid fragment, so a caller names only the part it breaks. With no
    /// arguments the result is a controller that must parse without errors.
    /// </summary>
    private static string Controller(string? parameters = null, string? states = null, string? transitions = null, string defaultState = "idle") => $$"""
        { "parameters": [ {{parameters ?? Params}} ], "defaultState": "{{defaultState}}",
          "states": [ {{states ?? States}} ], "transitions": [ {{transitions ?? Transitions}} ] }
        """;

    /// <summary>
    /// Rows hold the JSON, the expected path and a piece of the expected message. Names are
    /// compared with case, so "Idle" is unknown although "idle" exists. Times are checked against
    /// the length of their own state: an event at 0.7 s fails in the 0.5 s jump state. A missing
    /// element is reported where it would have stood, as with the absent mode of the trigger_level
    /// condition.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { Controller(transitions: """{ "from": "idle", "to": "jmup", "conditions": [ { "parameter": "trigger_jump" } ] }, { "from": "jump", "to": "idle", "exitTime": 1 }"""),
          "$.transitions[0].to", "unknown state 'jmup' (did you mean 'jump'?)" },
        { Controller(transitions: """{ "from": "idel", "to": "jump", "conditions": [ { "parameter": "trigger_jump" } ] }, { "from": "jump", "to": "idle", "exitTime": 1 }"""),
          "$.transitions[0].from", "unknown state 'idel' (did you mean 'idle'?)" },
        { Controller(transitions: """{ "from": "idle", "to": "jump", "conditions": [ { "parameter": "trigger_jmp" } ] }, { "from": "jump", "to": "idle", "exitTime": 1 }"""),
          "$.transitions[0].conditions[0].parameter", "unknown parameter 'trigger_jmp' (did you mean 'trigger_jump'?)" },
        { Controller(states: States + """, { "name": "staffDrop", "length": 1 }"""),
          "$.states[2].name", "state 'staffDrop' cannot be reached from the default state 'idle'" },
        { Controller(states: """{ "name": "idle", "loop": true, "events": [ { "time": 0.2, "function": "ChangeStandingBird", "argument": { "type": "vector", "value": 1 } } ] }, { "name": "jump", "length": 0.5 }"""),
          "$.states[0].events[0].argument.type", "unknown argument kind 'vector'" },
        { Controller(states: """{ "name": "idle", "loop": true }, { "name": "jump", "length": 0.5, "events": [ { "time": 0.7, "function": "Land" } ] }"""),
          "$.states[1].events[0].time", "event at 0.7 s is after the end of the state (0.5 s)" },
        { Controller(states: """{ "name": "idle", "loop": true }, { "name": "jump", "length": 0.5, "motion": { "position": [ { "time": 0.6, "value": [0, 1, 0] } ] } }"""),
          "$.states[1].motion.position[0].time", "key at 0.6 s is after the end of the state (0.5 s)" },
        { Controller(transitions: """{ "from": "idle", "to": "jump", "conditions": [ { "parameter": "walk", "mode": "greater", "value": 1 } ] }, { "from": "jump", "to": "idle", "exitTime": 1 }"""),
          "$.transitions[0].conditions[0].mode", "'greater' does not test a bool parameter ('walk')" },
        { Controller(parameters: Params + """, { "name": "trigger_level", "type": "int" }""",
                     transitions: """{ "from": "idle", "to": "jump", "conditions": [ { "parameter": "trigger_level" } ] }, { "from": "jump", "to": "idle", "exitTime": 1 }"""),
          "$.transitions[0].conditions[0].mode", "missing: int 'trigger_level' is compared with equals, notEqual, greater or less" },
        { Controller(transitions: Transitions + """, { "from": "jump", "to": "idle" }"""),
          "$.transitions[2]", "a transition needs conditions or an exit time" },
        { Controller(defaultState: "Idle"), "$.defaultState", "unknown state 'Idle' (did you mean 'idle'?)" },
        { Controller(states: States + """, { "name": "jump" }"""), "$.states[2].name", "a second state named 'jump'" },
        { Controller(states: """{ "name": "idle", "lenght": 2 }, { "name": "jump", "length": 0.5 }"""), "$.states[0].lenght", "unknown key 'lenght' (did you mean 'length'?)" },
        { Controller(states: """{ "name": "idle", "length": 0 }, { "name": "jump", "length": 0.5 }"""), "$.states[0].length", "a state's length must be more than 0 s" },
        { Controller(parameters: Params + """, { "name": "walk", "type": "bool" }"""), "$.parameters[2].name", "a second parameter named 'walk'" },
        { Controller(parameters: Params + """, { "name": "speed", "type": "flaot" }"""), "$.parameters[2].type", "unknown parameter type 'flaot' (did you mean 'float'?)" },
        { Controller(states: """{ "name": "idle", "motion": { "activation": [ { "path": "", "keys": [ { "time": 0, "active": false } ] } ] } }, { "name": "jump", "length": 0.5 }"""),
          "$.states[0].motion.activation[0].path", "activation keys drive descendants" },
        { Controller(states: """{ "name": "idle", "motion": { "fields": [ { "field": "shake" } ] } }, { "name": "jump", "length": 0.5 }"""),
          "$.states[0].motion.fields[0]", "either \"keys\"" },
    };

    /// <summary>
    /// The path must match exactly and the message only in part. Other errors in the same report
    /// are tolerated, because one mistake can cause another: misspelling the target "jump" also
    /// leaves the jump state without a way in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void Content_mistakes_are_reported_at_their_json_path(string json, string path, string message)
    {
        var report = AnimFixtures.ParseErrors(json, out _);
        Assert.True(report.Errors.Any(e => e.JsonPath == path && e.Message.Contains(message)),
            $"expected {path}: {message}\nbut got:\n{string.Join("\n", report.Errors)}");
    }

    [Fact]
    public void A_sound_controller_has_no_errors_and_every_problem_of_a_broken_one_is_reported_at_once()
    {
        Assert.Empty(AnimFixtures.ParseErrors(Controller(), out var ok).Errors);
        Assert.NotNull(ok);

        // Plants three independent mistakes: an unreachable state, an unknown parameter and an
        // unknown target state.
        var broken = Controller(
            states: States + """, { "name": "orphan" }""",
            transitions: """{ "from": "idle", "to": "jump", "conditions": [ { "parameter": "nope" } ] }, { "from": "jump", "to": "idle", "exitTime": 1 }, """
                + """{ "from": "idle", "to": "jmup", "conditions": [ { "parameter": "trigger_jump" } ] }""");
        var report = AnimFixtures.ParseErrors(broken, out _);
        // Exactly three also means that jump still counts as reachable through the transition
        // whose condition names the unknown parameter, so that mistake brings no second error.
        Assert.Equal(3, report.Errors.Count);
        // The same text given to FromJson throws instead of filling a report, and the message
        // names the content file built from the controller's name.
        var ex = Assert.Throws<ContentException>(() => AnimatorController.FromJson("Broken", broken));
        Assert.Contains("animators/Broken.json", ex.Message);
    }

    [Fact]
    public void An_override_set_naming_states_its_base_lacks_is_reported_when_linked()
    {
        // The base has the default states: idle, and jump with a length of 0.5 s.
        var dino = AnimatorController.FromJson("Dino", Controller());
        var report = new ContentReport("animator-overrides/DinoNoStap.json");
        // The Land event at 0.3 s would fit the base's 0.5 s jump, but the override shortens jump
        // to 0.2 s, so the check has to use the replaced length.
        using var doc = JsonDocument.Parse("""
            { "base": "Dino", "states": [ { "name": "jmup", "length": 1 }, { "name": "jump", "length": 0.2, "events": [ { "time": 0.3, "function": "Land" } ] },
                                          { "name": "idle" } ] }
            """);
        // The last argument looks up a base controller by name and returns null for an unknown
        // one. A set comes back even though the report holds errors, so a caller has to look at
        // the report and not only at the result.
        var set = AnimatorOverrideController.ParseAndLink("DinoNoStap", doc.RootElement, report, n => n == "Dino" ? dino : null);
        Assert.NotNull(set);
        string[] expected =
        [
            "$.states[2]: the entry for 'idle' replaces nothing (give a length, events or a motion)",
            "$.states[1].events[0]: event Land at 0.3 s is after the end of state 'jump' (0.2 s)",
            "$.states[0].name: base controller 'Dino' has no state 'jmup' (did you mean 'jump'?)",
        ];
        // Both sides are sorted, so the order in which problems are found is not part of the test,
        // but their full text and number are.
        Assert.Equal(expected.OrderBy(x => x), report.Errors.Select(e => $"{e.JsonPath}: {e.Message}").OrderBy(x => x));

        var unknownBase = new ContentReport("animator-overrides/X.json");
        using var doc2 = JsonDocument.Parse("""{ "base": "Dnio", "states": [ { "name": "jump", "length": 1 } ] }""");
        // Parse alone accepts the unknown base and returns a set; the name is only looked up in
        // Link.
        var orphan = AnimatorOverrideController.Parse("X", doc2.RootElement, unknownBase)!;
        // The lookup finds nothing, so Link returns false. The list of known names serves the
        // suggestion: "Dnio" is matched to "Dino" and not to "Switch".
        Assert.False(orphan.Link(_ => null, unknownBase, ["Dino", "Switch"]));
        Assert.Equal("unknown animator controller 'Dnio' (did you mean 'Dino'?)", Assert.Single(unknownBase.Errors).Message);
    }
}
