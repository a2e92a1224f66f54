/*
 * Plays JSON-defined animator motions in a test world stepped frame by frame, and checks what they
 * write to transforms, UI rects, active flags and behaviour fields. Each test builds its objects,
 * attaches a controller through AnimFixtures.AddAnimator and then steps the world. The first step
 * enters the default state at playhead 0, so after n steps the playhead is (n - 1) / 60 s, and the
 * expected numbers rest on that count. Adding or removing a step therefore shifts the values and
 * key times that later assertions rely on.
 */
namespace Shiftwood.Engine.Tests.Animation;

public sealed class MotionTests
{
    /// <summary>
    /// Target for the field keys: the motion finds these fields by their names in the JSON, so
    /// renaming one here without the JSON leaves the key with no target.
    /// </summary>
    private sealed class StormController : Behaviour
    {
        /// <summary>
        /// Raised by the animation after Update and lowered by the next Update, so a test sees it
        /// true just at the end of the step that crosses the key.
        /// </summary>
        public bool triggerStorm;
        public float shake = 0f;   // written by the animation
        /// <summary>
        /// Whole-number field fed a key of 2.4, to show how a fraction is stored.
        /// </summary>
        public int phase = 0;
        public int storms;

        // Polls and clears the flag its animation sets, as level controllers do.
        protected internal override void Update()
        {
            // Consuming the flag makes repeated writes countable: an animator that wrote the key
            // on each frame past 0.49 s would raise storms far above one per pass.
            if (!triggerStorm) return;
            triggerStorm = false;
            storms++;
        }
    }

    /// <summary>
    /// The root keys y alone and Graphic keys scale x alone, which leaves the other axes to code.
    /// An ease belongs to the segment that ends at its key, so "inQuad" on the last key shapes the
    /// fall from 0.5 s to 1 s.
    /// </summary>
    private const string Hop = """
        { "defaultState": "hop",
          "states": [ { "name": "hop", "length": 1, "loop": true, "motion": {
            "position": { "y": [ { "time": 0, "value": 0 }, { "time": 0.5, "value": 2, "ease": "outQuad" }, { "time": 1, "value": 0, "ease": "inQuad" } ] },
            "transforms": [ { "path": "Graphic", "rotation": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 90, 0] } ],
                              "scale": { "x": [ { "time": 0, "value": 1 }, { "time": 1, "value": 3 } ] } } ] } } ] }
        """;

    [Fact]
    public void Curves_move_only_the_axes_they_key_so_code_keeps_the_others()
    {
        using var world = new TestWorld();
        var frog = world.Create("Frog");
        var graphic = new GameObject("Graphic");
        graphic.Transform.SetParent(frog.Transform);
        // Y and Z get values unlike the usual 1, so a curve that wrote the whole scale vector
        // would be noticed.
        graphic.Transform.LocalScale = new Vector3(1, 5, 7);
        AnimFixtures.AddAnimator(frog, Hop);
        world.Step(1); // entry at playhead 0

        for (int frame = 1; frame <= 45; frame++)
        {
            // 45 additions of 0.1 give 4.5, which add up only if the y curve leaves x as code set
            // it.
            frog.Transform.LocalPosition += new Vector3(0.1f, 0, 0); // code walks the frog along x
            world.Step(1);
        }
        // Playhead 45/60 = 0.75 s: half-way down the inQuad fall from 2 to 0.
        Assert.Equal(4.5f, frog.Transform.LocalPosition.X, 3);
        // Half of the falling segment has passed, and inQuad squares it: 0.5² = 0.25, so y = 2 - 2
        // × 0.25 = 1.5.
        Assert.Equal(2f - 2f * 0.25f, frog.Transform.LocalPosition.Y, 3);
        Assert.Equal(0f, frog.Transform.LocalPosition.Z);
        // Keys without an ease run linearly: 90 × 0.75 = 67.5 degrees, and below 1 + 2 × 0.75 =
        // 2.5 for scale x.
        Assert.Equal(67.5f, graphic.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(2.5f, graphic.Transform.LocalScale.X, 4);
        Assert.Equal(5f, graphic.Transform.LocalScale.Y);
        Assert.Equal(7f, graphic.Transform.LocalScale.Z);
    }

    [Fact]
    public void A_position_curve_on_a_UI_object_moves_its_anchored_position_and_keeps_unkeyed_axes()
    {
        using var world = new TestWorld();
        var canvas = world.UI.CreateCanvas();
        var track = world.UI.CreateRect("Track", canvas, new Vector2(0, 0), new Vector2(300, 140));
        var knob = world.UI.CreateRect("Knob", track, new Vector2(-50, 7), new Vector2(110, 110));
        // The x key starts at the knob's own -50, while its y of 7 has no key and must survive.
        AnimFixtures.AddAnimator(track.GameObject, """
            { "defaultState": "on", "states": [ { "name": "on", "length": 1, "motion": { "transforms": [ { "path": "Knob",
                "position": { "x": [ { "time": 0, "value": -50 }, { "time": 1, "value": 50 } ] } } ] } } ] }
            """);
        world.Step(1);
        // Taken at playhead 0, as the base for the check that the drawn rectangle moves too, not
        // just the stored position.
        float left = knob.ScreenRect.Center.X;
        world.Step(30);
        // 31 steps in all put the playhead at 30/60 = 0.5 s, midway between -50 and 50.
        Assert.Equal(0f, knob.AnchoredPosition.X, 2);
        Assert.Equal(7f, knob.AnchoredPosition.Y);
        Assert.True(knob.ScreenRect.Center.X > left + 20f, $"the knob drew at {left} and then at {knob.ScreenRect.Center.X}");
    }

    [Fact]
    public void Activation_keys_switch_descendants_when_reached_and_a_jump_applies_the_latest_key()
    {
        const string json = """
            { "defaultState": "web", "states": [ { "name": "web", "length": 1, "loop": true, "motion": {
                "activation": [ { "path": "Web/Graphic", "keys": [ { "time": 0.3, "active": true }, { "time": 0.7, "active": false } ] } ] } } ] }
            """;
        using var world = new TestWorld();
        var spider = world.Create("Spider");
        var web = new GameObject("Web");
        web.Transform.SetParent(spider.Transform);
        var graphic = new GameObject("Graphic");
        graphic.Transform.SetParent(web.Transform);
        // Starts switched off, so the first key's switch to on can be observed.
        graphic.SetActive(false);
        var animator = AnimFixtures.AddAnimator(spider, json);

        // Playhead 14/60 = 0.23 s, still short of the key at 0.3 s.
        world.Step(15);
        Assert.False(graphic.ActiveSelf, "nothing is written before the first key");
        world.Step(5); // 0.3 s reached at frame 19
        Assert.True(graphic.ActiveSelf);
        graphic.SetActive(false); // code may switch it in between keys...
        // Playhead 29/60 = 0.48 s: the key at 0.3 s has already been applied in this pass and must
        // not override code again.
        world.Step(10);
        Assert.False(graphic.ActiveSelf);
        world.Step(20);
        Assert.False(graphic.ActiveSelf);
        // 90 steps in all: playhead 89/60 = 1.48 s, which is 0.48 s into the second pass.
        world.Step(40); // ...the next pass's 0.3 s switches it on again
        Assert.True(graphic.ActiveSelf);

        animator.Play("web", 0, 2.5f); // in the third pass, between the keys
        // Switched off after the jump, so the true below can come only from the step, which
        // applies the key at 0.3 s as the latest one before 0.5 s.
        graphic.SetActive(false);
        world.Step(1);
        Assert.True(graphic.ActiveSelf);
        animator.Play("web", 0, 1.1f); // before this pass's first key: the last pass ended switched off
        world.Step(1);
        Assert.False(graphic.ActiveSelf);
    }

    [Fact]
    public void Field_keys_set_a_behaviour_field_once_per_pass_and_curves_write_every_frame()
    {
        // Two entries give just a field name and one also names its component, so both ways of
        // finding the target are used.
        const string json = """
            { "defaultState": "storm", "states": [ { "name": "storm", "length": 1, "loop": true, "motion": { "fields": [
                { "field": "triggerStorm", "keys": [ { "time": 0.49, "value": true } ] },
                { "component": "StormController", "field": "phase", "keys": [ { "time": 0, "value": 1 }, { "time": 0.6, "value": 2.4 } ] },
                { "field": "shake", "curve": [ { "time": 0, "value": 0 }, { "time": 1, "value": 10 } ] } ] } } ] }
            """;
        using var world = new TestWorld();
        var level = world.Create("Level1");
        var storm = level.AddComponent<StormController>();
        AnimFixtures.AddAnimator(level, json);

        world.Step(1);
        Assert.Equal(1, storm.phase);
        // The step before ended at 29/60 = 0.483 s, so this one crosses the key at 0.49 s.
        world.Step(30); // playhead 0.5, just past the key: it sets the flag after Update, so code sees it next frame
        Assert.True(storm.triggerStorm);
        Assert.Equal(5f, storm.shake, 3);
        // Playhead 50/60 = 0.83 s: Update has used up the flag, and the phase key at 0.6 s has
        // been passed.
        world.Step(20);
        Assert.False(storm.triggerStorm);
        Assert.Equal(1, storm.storms);
        Assert.Equal(2, storm.phase); // 2.4 rounds to the nearest whole number
        // Playhead 110/60 = 1.83 s, beyond the second pass's trigger at 1.49 s, hence one more
        // storm.
        world.Step(60);
        Assert.Equal(2, storm.storms);
    }

    [Fact]
    public void Missing_targets_are_warned_about_once_and_the_rest_of_the_motion_plays()
    {
        // Two targets are absent, the path "Nope" and the field "fogDown", next to a position
        // curve that is valid.
        const string json = """
            { "defaultState": "s", "states": [ { "name": "s", "length": 1, "loop": true, "motion": {
                "position": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [1, 0, 0] } ],
                "transforms": [ { "path": "Nope", "scale": [ { "time": 0, "value": [2, 2, 2] } ] } ],
                "fields": [ { "field": "fogDown", "keys": [ { "time": 0.1, "value": true } ] } ] } } ] }
            """;
        using var world = new TestWorld();
        var go = world.Create("Thing");
        AnimFixtures.AddAnimator(go, json);
        world.Step(150);
        // 149/60 = 2.48 s lies in the third pass; taking off two whole loops gives x = 0.48 on the
        // linear curve from 0 to 1.
        Assert.Equal(149f / 60f - 2f, go.Transform.LocalPosition.X, 3);
        var warnings = world.LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // Two warnings after 150 frames and three passes: one for each missing target, not one per
        // frame or loop.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Animator on 'Thing', state 's': no object at path 'Nope' to move", warnings);
        Assert.Contains("Animator on 'Thing', state 's': no component has a writable number or bool 'fogDown'", warnings);
    }
}
