/*
 * Checks nine small components by running a simulated world frame by frame and looking at what
 * each one did. The theory passes a component's name to Run, which creates an object, adds the
 * component, steps the world and returns a verdict with the observed values as text. Several cases
 * change something between two steps, so a component that acted only at its start would fail them.
 */
namespace Shiftwood.Game.Tests.levels.behaviours;

/// <summary>Components that do their one thing every frame.</summary>
public sealed class PerFrameStepTests
{
    /// <summary>
    /// q and -q describe the same rotation, so the sign of the dot product is dropped. For unit
    /// quaternions the dot is the cosine of half the angle between them, so this lets through about
    /// half a degree.
    /// </summary>
    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.99999f;
    private static bool Near(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>Each case builds its object, runs some frames and says whether the step held; the message says what was seen.</summary>
    private static (bool ok, string seen) Run(TestWorld world, string step)
    {
        var go = world.Create("Thing", new Vector3(1, 2, 3));
        switch (step)
        {
            case nameof(RotateObject):
            {
                var r = go.AddComponent<RotateObject>();
                // A long axis, and twice the frame rate's worth of frames: the turn is per frame, not per second.
                (r.rotationSpeed, r.rotationAxis) = (3f, new Vector3(0, 7, 0));
                // Ten frames at 3 degrees give 30. The axis is 7 long, so a turn scaled by its
                // length would come to 210 instead.
                world.Step(10);
                float yaw = go.Transform.EulerAngles.Y;
                return (MathF.Abs(yaw - 30f) < 0.01f, $"yaw {yaw}");
            }
            case nameof(StopRotation):
            {
                var turntable = world.Create("Turntable");
                go.Transform.SetParent(turntable.Transform, true);
                go.Transform.Rotation = Quat.Euler(0, 40, 0);
                var spinner = turntable.AddComponent<RotateObject>();
                (spinner.rotationSpeed, spinner.rotationAxis) = (5f, Vector3.UnitY);
                go.AddComponent<StopRotation>();
                // The turntable turns 20 times 5, so 100 degrees, and a child merely carried along
                // would end at yaw 140, not 40. The second half of the check proves that the
                // parent really turned.
                world.Step(20);
                return (Near(Quat.Euler(0, 40, 0), go.Transform.Rotation) && !Near(Quaternion.Identity, turntable.Transform.Rotation),
                    $"held at {go.Transform.EulerAngles} under {turntable.Transform.EulerAngles}");
            }
            case nameof(SetPositionToObject):
            {
                var lead = world.Create("Lead");
                go.AddComponent<SetPositionToObject>().objectToFollow = lead;
                world.Step();
                // Tweens run after the updates: following late means no frame behind.
                lead.Transform.Move(new Vector3(30, 0, 0), 1f);
                // Seventeen frames end well inside the one-second tween, so the lead is still
                // moving when compared. Exact equality catches even one frame of lag, and X above
                // 1 rules out two objects that agree because neither moved.
                world.Step(17);
                return (go.Transform.Position == lead.Transform.Position && lead.Transform.Position.X > 1f,
                    $"{go.Transform.Position} vs {lead.Transform.Position}");
            }
            case nameof(SetAmbientLight):
            {
                var red = new Color(1, 0, 0, 1);
                go.AddComponent<SetAmbientLight>().lightColor = red;
                world.Step();
                RenderSettings.AmbientLight = Color.White; // someone else changes it: the next frame puts it back
                world.Step();
                return (RenderSettings.AmbientLight == red, $"{RenderSettings.AmbientLight}");
            }
            case nameof(ShaderPosition):
            {
                go.AddComponent<ShaderPosition>();
                world.Step();
                // A second position, set after a frame has run, shows that the global follows the
                // object.
                go.Transform.Position = new Vector3(-4, 5, 6);
                world.Step();
                var v = Shader.GetGlobalVector("_Position");
                return (v == new Vector4(-4, 5, 6, 0), $"{v}");
            }
            case nameof(FogAdjustmentScript):
            {
                var a = new Material("FogA");
                var b = new Material("FogB");
                var cam = world.Create("FogCam").AddComponent<Camera>();
                // The null between the two materials has to be stepped over: a sits before it and
                // b after it, and the checks read from both, so a loop that stopped at the hole
                // would fail.
                var fog = go.AddComponent<FogAdjustmentScript>();
                var grey = new Color(0.5f, 0.5f, 0.6f, 1f);
                (fog.fogMaterials, fog.fogCamera, fog.globalFogLevelMax, fog.fogColor) = ([a, null, b], cam, 4f, grey);
                world.Step();
                // The minimum of -16 is the component's own default, since only the maximum was
                // assigned. Changing the minimum afterwards must reach the materials on the next
                // frame.
                bool atStart = a.GetFloat("_FogMinHeight") == -16f && b.GetFloat("_FogMaxHeight") == 4f;
                fog.globalFogLevelMin = -8f;
                world.Step();
                bool ok = atStart && b.GetFloat("_FogMinHeight") == -8f && a.GetColor("_FogColor") == grey && cam.BackgroundColor == grey;
                return (ok, $"min {b.GetFloat("_FogMinHeight")}, max {b.GetFloat("_FogMaxHeight")}, colour {a.GetColor("_FogColor")}, camera {cam.BackgroundColor}");
            }
            case nameof(IntroShaderAdjustmentScript):
            {
                var m = new Material("Intro");
                var intro = go.AddComponent<IntroShaderAdjustmentScript>();
                (intro.materials, intro.noiseScale, intro.dissolveAmount, intro.radius, intro.dissolveLineWidth) = ([m], 3f, 0.4f, 12f, 0.1f);
                intro.secondaryColor = new Color(0, 0, 1, 1);
                // setMaterials is still off, so three frames must leave the material without the
                // property. Once it is on, one frame is enough to write them all.
                world.Step(3);
                bool idle = !m.HasProperty("_DisAmount");
                intro.setMaterials = true;
                world.Step();
                // The two colours expected to be white were not assigned here, so they check the
                // component's defaults.
                bool ok = idle && m.GetColor("_Color") == Color.White && m.GetColor("_Color2") == new Color(0, 0, 1, 1)
                    && m.GetFloat("_NScale") == 3f && m.GetFloat("_DisAmount") == 0.4f && m.GetFloat("_Radius") == 12f
                    && m.GetFloat("_DisLineWidth") == 0.1f && m.GetColor("_DisLineColor") == Color.White;
                return (ok, $"idle {idle}, amount {m.GetFloat("_DisAmount")}");
            }
            case nameof(SiriiriTutorialDisabisableOnMenu):
            {
                var tut = world.Create("Tutorial");
                go.AddComponent<SiriiriTutorialDisabisableOnMenu>().tut = tut;
                world.Step();
                bool hidden = !tut.ActiveSelf;
                world.Input.HoldKey(Key.Enter);
                world.Step(7); // a long press flips it once
                bool shown = tut.ActiveSelf;
                world.Input.ReleaseKey(Key.Enter);
                // Enter is let go first, so Space counts as a new press. No Step follows, so the
                // tutorial has to be hidden again by the time PressKey returns.
                world.Input.PressKey(Key.Space);
                return (hidden && shown && !tut.ActiveSelf, $"hidden at start {hidden}, shown after a press {shown}, now {tut.ActiveSelf}");
            }
            case nameof(ConstrainRotation):
            {
                go.AddComponent<ConstrainRotation>();
                go.Transform.Rotation = Quat.Euler(0, 70, 10);
                // Yaw and roll alone must come through unchanged, hence the exact comparison. Once
                // a pitch is added, only the pitch may go: (25, 70, 10) becomes (0, 70, 10),
                // within the tolerance of Near.
                var upright = go.Transform.Rotation;
                world.Step();
                bool untouched = go.Transform.Rotation == upright;
                go.Transform.Rotation = Quat.Euler(25, 70, 10);
                world.Step();
                return (untouched && Near(Quat.Euler(0, 70, 10), go.Transform.Rotation), $"{go.Transform.EulerAngles}");
            }
            default: throw new ArgumentException(step);
        }
    }

    [Theory]
    [InlineData(nameof(RotateObject))]
    [InlineData(nameof(StopRotation))]
    [InlineData(nameof(SetPositionToObject))]
    [InlineData(nameof(SetAmbientLight))]
    [InlineData(nameof(ShaderPosition))]
    [InlineData(nameof(FogAdjustmentScript))]
    [InlineData(nameof(IntroShaderAdjustmentScript))]
    [InlineData(nameof(SiriiriTutorialDisabisableOnMenu))]
    [InlineData(nameof(ConstrainRotation))]
    public void A_per_frame_step_holds_its_value_frame_after_frame(string step)
    {
        using var world = new TestWorld();
        var (ok, seen) = Run(world, step);
        Assert.True(ok, $"{step}: {seen}");
    }
}
