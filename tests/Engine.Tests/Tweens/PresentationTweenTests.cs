/*
 * Tweens one value on each kind of presentation object, from 1 to 0.25 in half a second, and
 * checks it half way and at the end. Each case of the switch supplies a tween and a delegate that
 * reads the value back, and the code after the switch runs the same checks on both. A second test
 * covers a fade that ignores the time scale.
 */
namespace Shiftwood.Engine.Tests.Tweens;

public sealed class PresentationTweenTests
{
    [Theory]
    [InlineData("material-alpha")]
    [InlineData("material-float")]
    [InlineData("material-tiling")]
    [InlineData("sprite-alpha")]
    [InlineData("text-alpha")]
    [InlineData("light")]
    [InlineData("camera")]
    [InlineData("image-alpha")]
    [InlineData("group-alpha")]
    [InlineData("rect")]
    public void Each_plug_in_moves_its_value_and_ends_exactly(string kind)
    {
        using var world = new TestWorld();
        var go = world.Create("Thing");
        // Called once during the tween and once after it, so it has to read the live object each
        // time and not a copy taken in the switch.
        Func<float> read;
        Tween t;
        switch (kind)
        {
            case "material-alpha":
            {
                // Sections of a switch share one scope, so the braces are what lets several cases
                // declare an m or an s. No start value is set here, so the midpoint check relies
                // on a default alpha near 1.
                var m = new Material("M");
                t = m.TweenAlpha(0.25f, 0.5f); read = () => m.Color.A; break;
            }
            case "material-float":
            {
                var m = new Material("M");
                // Gives the property a known start of 1, so it passes through the same range as
                // the other kinds.
                m.SetFloat("_Blend", 1f);
                t = m.TweenFloat("_Blend", 0.25f, 0.5f); read = () => m.GetFloat("_Blend"); break;
            }
            case "material-tiling":
            {
                var m = new Material("M");
                t = m.TweenTiling(new Vector2(0.25f, 0.25f), 0.5f); read = () => m.TextureTiling.X; break;
            }
            case "sprite-alpha":
            {
                var s = go.AddComponent<SpriteRenderer>();
                t = s.TweenAlpha(0.25f, 0.5f); read = () => s.Color.A; break;
            }
            case "text-alpha":
            {
                var s = go.AddComponent<TextMesh>();
                t = s.TweenAlpha(0.25f, 0.5f); read = () => s.Color.A; break;
            }
            case "light":
            {
                var l = go.AddComponent<Light>();
                l.Intensity = 1f;
                t = l.TweenIntensity(0.25f, 0.5f); read = () => l.Intensity; break;
            }
            case "camera":
            {
                var c = go.AddComponent<Camera>();
                c.OrthographicSize = 1f;
                t = c.TweenOrthoSize(0.25f, 0.5f); read = () => c.OrthographicSize; break;
            }
            case "image-alpha":
            {
                var i = world.UI.CreateCanvas("Canvas").GameObject.Transform; // a canvas parent for the widget
                var img = world.Create("Img");
                img.Transform.SetParent(i);
                var image = img.AddComponent<Image>();
                t = image.TweenAlpha(0.25f, 0.5f); read = () => image.Alpha; break;
            }
            case "group-alpha":
            {
                var g = go.AddComponent<CanvasGroup>();
                t = g.TweenAlpha(0.25f, 0.5f); read = () => g.Alpha; break;
            }
            case "rect":
            {
                var r = go.AddComponent<RectTransform>();
                r.AnchoredPosition = new Vector2(1f, 0f);
                t = r.TweenAnchorPos(new Vector2(0.25f, 0f), 0.5f); read = () => r.AnchoredPosition.X; break;
            }
            // Besides catching a mistyped kind, the throw lets the compiler see that read and t
            // are assigned on every path that reaches the checks.
            default: throw new ArgumentException(kind);
        }
        t.SetEase(Ease.Linear);
        world.RunFor(0.25);
        // The linear value at half time is 0.625. The range leaves about five frames of slack to
        // either side, at 0.025 a frame.
        Assert.InRange(read(), 0.5f, 0.75f);
        world.RunFor(0.3);
        // Compared without tolerance: the tween must finish by writing the target itself, not a
        // value computed close to it.
        Assert.Equal(0.25f, read());
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_ui_fade_independent_of_time_scale_runs_while_the_game_is_paused()
    {
        using var world = new TestWorld();
        var g = world.Create("Menu").AddComponent<CanvasGroup>();
        g.TweenAlpha(0f, 0.2f).SetUpdate(TweenUpdate.Normal, true);
        Time.TimeScale = 0f;
        // Had the fade followed game time, the alpha would still be at its start value after these
        // 0.3 s.
        world.RunFor(0.3);
        Assert.Equal(0f, g.Alpha);
    }
}
