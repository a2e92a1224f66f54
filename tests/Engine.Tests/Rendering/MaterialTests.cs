/*
 * Checks Material as a store of named values beside its main colours and texture settings, and the
 * global render state next to it. The first tests cover setting, reading, missing names and
 * refused empty names. Others blend two materials into a third and change a copy to show that its
 * source stays as it was. The last test builds two worlds and shows that Shader and RenderSettings
 * act on whichever runtime is current.
 */
using static Shiftwood.Engine.Tests.Rendering.RenderFixtures;

namespace Shiftwood.Engine.Tests.Rendering;

public sealed class MaterialTests
{
    [Fact]
    public void Named_properties_keep_their_values_and_report_presence()
    {
        var m = new Material("Fog", ShaderKind.FogLit);
        m.SetFloat("_FogMinHeight", -16f);
        m.SetColor("_FogColor", new Color(0.2f, 0.3f, 0.4f, 1f));
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        m.SetFloat("_FogMinHeight", -40f); // rewrite keeps one entry

        Assert.Equal(-40f, m.GetFloat("_FogMinHeight"));
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), m.GetColor("_FogColor"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
        // Four writes to three names leave three entries, because the second _FogMinHeight
        // replaced the first.
        Assert.Equal(3, m.PropertyCount);
        Assert.True(m.HasProperty("_FogColor"));
        Assert.False(m.HasProperty("_FogMaxHeight"));
        // Reading an absent name returns zero and does not throw, so only HasProperty can tell a
        // missing value from a stored 0.
        Assert.Equal(0f, m.GetFloat("_FogMaxHeight"));
        Assert.Equal(default, m.GetColor("_Missing"));
    }

    [Fact]
    public void Underscore_color_and_emission_names_are_the_main_colours()
    {
        var m = new Material("Eyes");
        m.SetColor("_Color", Color.Red);
        Assert.Equal(Color.Red, m.Color);
        m.Color = Color.Blue;
        Assert.Equal(Color.Blue, m.GetColor("_Color"));
        m.SetColor("_EmissionColor", Color.Green);
        Assert.Equal(Color.Green, m.EmissionColor);
        Assert.True(m.HasProperty("_Color"));
        // The main colours have their own storage: HasProperty reports _Color, yet neither name
        // adds to the count.
        Assert.Equal(0, m.PropertyCount);
    }

    [Fact]
    public void Empty_property_names_are_rejected_with_the_material_named()
    {
        var m = new Material("Stone");
        var e = Assert.Throws<ArgumentException>(() => m.SetFloat("", 1f));
        Assert.Contains("'Stone'", e.Message);
        Assert.Contains("SetFloat", e.Message);
    }

    /// <summary>
    /// The second number is t after clamping to 0..1, so -3 acts as 0 and 7 acts as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void Lerp_blends_colours_and_shared_floats_with_t_held_in_range(float t, float expected)
    {
        var a = new Material("A") { Color = new Color(0, 0, 0, 0), EmissionColor = Color.Black };
        var b = new Material("B") { Color = new Color(1, 1, 1, 1), EmissionColor = new Color(2, 2, 2, 1) };
        a.SetFloat("_Blend", 0f); b.SetFloat("_Blend", 4f);
        a.SetColor("_Color2", Color.Black); b.SetColor("_Color2", Color.White);
        // This name is set on A and on the target but not on B, which separates "in both sources"
        // from "already on the target".
        a.SetFloat("_OnlyInA", 9f);
        var target = new Material("T");
        target.SetFloat("_OnlyInA", 5f);
        target.SetVector("_V", Vector4.One);
        // Both sources hold a zero vector, so a blend of any t would show up as the target's ones
        // turning to zero.
        a.SetVector("_V", Vector4.Zero); b.SetVector("_V", Vector4.Zero);

        target.Lerp(a, b, t);

        AssertNear(new Color(expected, expected, expected, expected), target.Color);
        // Emission runs from 0 to 2, so t = 0.25 gives 0.5 per channel. Alpha is 1 at both ends
        // and stays there.
        AssertNear(new Color(2 * expected, 2 * expected, 2 * expected, 1f), target.EmissionColor);
        // The last argument is decimal places; at t = 0.25 the value is 4 * 0.25 = 1.
        Assert.Equal(4f * expected, target.GetFloat("_Blend"), 4);
        AssertNear(Color.Lerp(Color.Black, Color.White, expected), target.GetColor("_Color2"));
        Assert.Equal(5f, target.GetFloat("_OnlyInA"));      // not in both: untouched
        Assert.Equal(Vector4.One, target.GetVector("_V"));  // vectors are not blended
    }

    [Fact]
    public void A_copy_carries_everything_and_then_goes_its_own_way()
    {
        var src = new Material("Water", ShaderKind.Water)
        {
            Color = Color.Blue, EmissionColor = Color.Gray, Texture = "ripples",
            TextureTiling = new Vector2(4, 2), TextureOffset = new Vector2(0.5f, 0f),
        };
        src.SetFloat("_Blend", 0.3f);

        var copy = new Material(src);
        Assert.Equal((ShaderKind.Water, Color.Blue, Color.Gray, "ripples", new Vector2(4, 2), new Vector2(0.5f, 0f), 0.3f),
            (copy.ShaderKind, copy.Color, copy.EmissionColor, copy.Texture, copy.TextureTiling, copy.TextureOffset, copy.GetFloat("_Blend")));

        // One write changes a copied name and the next adds a new one, so a property table shared
        // with the source would fail either check below.
        copy.SetFloat("_Blend", 1f);
        copy.SetFloat("_New", 2f);
        copy.TextureTiling = Vector2.One;
        Assert.Equal(0.3f, src.GetFloat("_Blend"));
        Assert.False(src.HasProperty("_New"));
        Assert.Equal(new Vector2(4, 2), src.TextureTiling);
    }

    [Fact]
    public void Global_shader_values_and_render_settings_belong_to_their_runtime()
    {
        using var first = new TestWorld();
        Shader.SetGlobalVector("_Position", new Vector4(1, 2, 3, 0));
        RenderSettings.AmbientLight = Color.Black;
        RenderSettings.AmbientIntensity = 0.68f;
        RenderSettings.AmbientMode = AmbientMode.Sky;

        // Creating the second world makes its runtime current, so the same static calls now read
        // fresh defaults.
        using var second = new TestWorld();
        Assert.False(Shader.HasGlobal("_Position"));
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_Position"));
        Assert.Equal(AmbientMode.Flat, RenderSettings.AmbientMode);
        Assert.Equal(1f, RenderSettings.AmbientIntensity);

        first.Runtime.MakeCurrent();
        // Switching back brings the first world's values into view again, which shows they were
        // kept and not reset.
        Assert.Equal(new Vector4(1, 2, 3, 0), Shader.GetGlobalVector("_Position"));
        Assert.Equal((Color.Black, 0.68f, AmbientMode.Sky), (RenderSettings.AmbientLight, RenderSettings.AmbientIntensity, RenderSettings.AmbientMode));
        RenderSettings.AmbientIntensity = -1f;
        // A negative intensity is raised to 0.
        Assert.Equal(0f, RenderSettings.AmbientIntensity);
    }
}
