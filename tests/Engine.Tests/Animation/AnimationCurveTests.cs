/*
 * Tests AnimationCurve both as parsed from JSON and as built in code. The parsing tests hand a
 * ContentReport to the parser, which collects errors there with a JSON path. Valid curves must
 * leave it empty and then evaluate to the expected number, while malformed ones must leave a
 * matching entry.
 */
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// The null-forgiving result relies on valid JSON; callers look at the report before using the
    /// curve.
    /// </summary>
    private static AnimationCurve Read(string json, out ContentReport report)
    {
        report = new ContentReport("curves/Test.json");
        using var doc = JsonDocument.Parse(json);
        return AnimationCurve.Parse("Test", doc.RootElement, report)!;
    }

    /// <summary>
    /// An ease sits on the key it leads to: halfway, outQuad gives 1 - 0.5² = 0.75 and inQuad 0.5²
    /// = 0.25, while step holds the earlier value until its key. Outside the keys the end values
    /// hold unless a wrap mode is set: with loop, 2.25 reads as 0.25; with pingPong, 1.25 runs back
    /// to 0.75; and with keys from 1 to 2, a looping 0.5 reads as 1.5.
    /// </summary>
    [Theory]
    [InlineData("""[ { "time": 0, "value": 0 }, { "time": 2, "value": 4 } ]""", 0.5f, 1f)]
    [InlineData("""[ { "time": 0, "value": 0 }, { "time": 2, "value": 4 } ]""", -1f, 0f)]
    [InlineData("""[ { "time": 0, "value": 0 }, { "time": 2, "value": 4 } ]""", 3f, 4f)]
    [InlineData("""[ { "time": 0, "value": 0 }, { "time": 1, "value": 1, "ease": "outQuad" } ]""", 0.5f, 0.75f)]
    [InlineData("""[ { "time": 0, "value": 0 }, { "time": 1, "value": 1, "ease": "inQuad" } ]""", 0.5f, 0.25f)]
    [InlineData("""[ { "time": 0, "value": 1 }, { "time": 1, "value": 3, "ease": "step" } ]""", 0.99f, 1f)]
    [InlineData("""[ { "time": 0, "value": 1 }, { "time": 1, "value": 3, "ease": "step" }, { "time": 2, "value": 0 } ]""", 1.5f, 1.5f)]
    // Cubic: leave 0 with slope 4, arrive at 1 flat: h10·m0 = 0.125·4 plus h01 = 0.5 at the middle.
    [InlineData("""[ { "time": 0, "value": 0, "out": 4 }, { "time": 1, "value": 1, "in": 0 } ]""", 0.5f, 1f)]
    [InlineData("""{ "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ], "postWrap": "loop" }""", 2.25f, 0.25f)]
    [InlineData("""{ "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ], "postWrap": "pingPong" }""", 1.25f, 0.75f)]
    [InlineData("""{ "keys": [ { "time": 1, "value": 0 }, { "time": 2, "value": 1 } ], "preWrap": "loop" }""", 0.5f, 0.5f)]
    [InlineData("""[ { "time": 0.3, "value": 7 } ]""", 100f, 7f)]
    public void Evaluates_keys_eases_tangents_and_wrap_modes(string json, float time, float expected)
    {
        var curve = Read(json, out var report);
        Assert.Empty(report.Errors);
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Code_built_curves_ease_between_flat_keys_and_keep_keys_sorted()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
        // Flat tangents at both ends give 3t² - 2t³, here 0.1875 - 0.03125. A straight line would
        // give 0.25, so this point tells the two apart.
        Assert.Equal(0.15625f, c.Evaluate(0.25f), 5);

        // The keys are passed in reverse order; evaluation works only if the constructor sorts
        // them.
        var light = new AnimationCurve(new Keyframe(1f, 0f, CurveEase.Linear), new Keyframe(0f, 1f, CurveEase.Linear));
        Assert.Equal(0.5f, light.Evaluate(0.5f), 5);
        // AddKey returns the index of the new key, or -1 when a key already has that time; the
        // refused 9 must not replace the 2.
        Assert.Equal(1, light.AddKey(new Keyframe(0.5f, 2f, CurveEase.Linear)));
        Assert.Equal(-1, light.AddKey(0.5f, 9f));
        Assert.Equal(2f, light.Evaluate(0.5f));
        // Taking the middle key out brings back the straight line from 1 to 0.
        light.RemoveKey(1);
        Assert.Equal(0.5f, light.Evaluate(0.5f), 5);
    }

    [Theory]
    [InlineData("""[ { "time": 1, "value": 0 }, { "time": 0.5, "value": 1 } ]""", "$[1].time", "increasing time order")]
    [InlineData("""[ { "time": 0, "value": 0, "out": 1 }, { "time": 1, "value": 1, "ease": "outQuad" } ]""", "$[1]", "either an ease or tangents")]
    [InlineData("""[ { "time": 0, "value": 0 }, { "time": 1, "value": 1, "ease": "outQaud" } ]""", "$[1].ease", "did you mean 'outQuad'?")]
    [InlineData("""[ { "time": 0 } ]""", "$[0].value", "missing")]
    [InlineData("""[]""", "$", "at least one key")]
    public void Malformed_curves_are_reported(string json, string path, string message)
    {
        var report = new ContentReport("curves/Bad.json");
        using var doc = JsonDocument.Parse(json);
        AnimationCurve.Parse("Bad", doc.RootElement, report);
        // The path must match exactly but the message only in part, and further errors are
        // allowed.
        Assert.Contains(report.Errors, e => e.JsonPath == path && e.Message.Contains(message));
    }
}
