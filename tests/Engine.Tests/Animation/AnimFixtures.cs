using System.Text.Json;

namespace Shiftwood.Engine.Tests.Animation;

/// <summary>Small controllers and probes shared by the animator tests.</summary>
internal static class AnimFixtures
{
    public static Animator AddAnimator(GameObject go, string controllerJson, string name = "Test")
    {
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimatorController.FromJson(name, controllerJson);
        return animator;
    }

    public static ContentReport ParseErrors(string json, out AnimatorController? controller)
    {
        var report = new ContentReport("animators/Test.json");
        using var doc = JsonDocument.Parse(json);
        controller = AnimatorController.Parse("Test", doc.RootElement, report);
        return report;
    }

    /// <summary>Two states "a" (default, looping) and "b", one transition a → b with the given condition.</summary>
    public static string TwoStates(string parameterJson, string conditionJson) => $$"""
        {
          "parameters": [ {{parameterJson}} ],
          "defaultState": "a",
          "states": [ { "name": "a", "length": 1, "loop": true }, { "name": "b", "tag": "bee", "length": 1, "loop": true } ],
          "transitions": [ { "from": "a", "to": "b", "conditions": [ {{conditionJson}} ] } ]
        }
        """;
}

/// <summary>Runs an action in Update on a chosen frame and records the animator's state in every LateUpdate.</summary>
internal sealed class StateProbe : Behaviour
{
    public Animator? animator;
    public Action? onUpdate;
    public readonly List<string> lateStates = new();

    protected internal override void Update()
    {
        var a = onUpdate;
        onUpdate = null;
        a?.Invoke();
    }

    protected internal override void LateUpdate() => lateStates.Add(animator!.CurrentStateName);
}

/// <summary>Records clip events and signals it receives, with their arguments.</summary>
internal sealed class EventRecorder : Behaviour
{
    public readonly List<string> calls = new();

    public void Ping() => calls.Add("Ping@" + Time.FrameCount);
    public void Step() => calls.Add("Step@" + Time.FrameCount);
    public void Land() => calls.Add("Land@" + Time.FrameCount);
    public void Start0() => calls.Add("Start0@" + Time.FrameCount);
    public void WithFloat(float v) => calls.Add("WithFloat " + v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void WithInt(int v) => calls.Add("WithInt " + v);
    public void WithString(string s) => calls.Add("WithString " + s);
    public void WithObject(GameObject go) => calls.Add("WithObject " + go.Name);
}
