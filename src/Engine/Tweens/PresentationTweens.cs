using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>
/// Tweens of the values that materials, lights, sprites, 3D texts, UI widgets and cameras
/// expose: colour and alpha, intensity, named float properties, texture tiling, camera size and
/// rect positions. Each is the getter/setter form of <see cref="Tween.To{TState}(TState, Func{TState, float}, Action{TState, float}, float, float)"/>
/// on the owning object, so kill-by-target and destroyed targets work as for transforms.
/// </summary>
public static class PresentationTweens
{
    // ---- materials ----

    public static Tween TweenColor(this Material m, Color to, float duration) =>
        Tween.To(m, static m => m.Color, static (m, v) => m.Color = v, to, duration);

    public static Tween TweenAlpha(this Material m, float to, float duration) =>
        Tween.To(m, static m => m.Color.A, static (m, v) => m.Color = m.Color.WithAlpha(v), to, duration);

    /// <summary>A named float property ("_Blend", "_DisAmount"): one small state object per call.</summary>
    public static Tween TweenFloat(this Material m, string property, float to, float duration) =>
        Tween.To(new MaterialFloat(m, property), static s => s.Material.GetFloat(s.Name), static (s, v) => s.Material.SetFloat(s.Name, v), to, duration)
            .SetTarget(m);

    public static Tween TweenTiling(this Material m, Vector2 to, float duration) =>
        Tween.To(m, static m => m.TextureTiling, static (m, v) => m.TextureTiling = v, to, duration);

    private sealed class MaterialFloat(Material material, string name)
    {
        public Material Material { get; } = material;
        public string Name { get; } = name;
    }

    // ---- renderers and lights ----

    public static Tween TweenColor(this SpriteRenderer s, Color to, float duration) =>
        Tween.To(s, static s => s.Color, static (s, v) => s.Color = v, to, duration);

    public static Tween TweenAlpha(this SpriteRenderer s, float to, float duration) =>
        Tween.To(s, static s => s.Color.A, static (s, v) => s.Color = s.Color.WithAlpha(v), to, duration);

    public static Tween TweenColor(this TextMesh t, Color to, float duration) =>
        Tween.To(t, static t => t.Color, static (t, v) => t.Color = v, to, duration);

    public static Tween TweenAlpha(this TextMesh t, float to, float duration) =>
        Tween.To(t, static t => t.Color.A, static (t, v) => t.Color = t.Color.WithAlpha(v), to, duration);

    public static Tween TweenIntensity(this Light l, float to, float duration) =>
        Tween.To(l, static l => l.Intensity, static (l, v) => l.Intensity = v, to, duration);

    public static Tween TweenOrthoSize(this Camera c, float to, float duration) =>
        Tween.To(c, static c => c.OrthographicSize, static (c, v) => c.OrthographicSize = v, to, duration);

    // ---- UI ----

    public static Tween TweenColor(this Graphic g, Color to, float duration) =>
        Tween.To(g, static g => g.Color, static (g, v) => g.Color = v, to, duration);

    public static Tween TweenAlpha(this Graphic g, float to, float duration) =>
        Tween.To(g, static g => g.Alpha, static (g, v) => g.Alpha = v, to, duration);

    public static Tween TweenAlpha(this CanvasGroup g, float to, float duration) =>
        Tween.To(g, static g => g.Alpha, static (g, v) => g.Alpha = v, to, duration);

    public static Tween TweenAnchorPos(this RectTransform r, Vector2 to, float duration) =>
        Tween.To(r, static r => r.AnchoredPosition, static (r, v) => r.AnchoredPosition = v, to, duration);
}
