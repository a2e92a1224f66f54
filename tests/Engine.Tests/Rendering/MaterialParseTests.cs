/*
 * Checks how JSON text becomes a Material and how faults in it are collected in a ContentReport.
 * The tests go through one Parse helper, which returns the material and the report together. Good
 * input is compared value by value, bad input by the error's JSON path and part of its message.
 * The last test runs the same parser over the material files in the content folder.
 */
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Rendering;

public sealed class MaterialParseTests
{
    /// <summary>
    /// The report is made first because the parser writes its errors into it under the given file
    /// name. The JSON document is disposed on return, so what the material and report hold must not
    /// depend on its elements afterwards.
    /// </summary>
    private static (Material? Material, ContentReport Report) Parse(string json, string name = "Test")
    {
        var report = new ContentReport($"materials/{name}.json");
        using var doc = JsonDocument.Parse(json);
        return (Material.Parse(name, doc.RootElement, report), report);
    }

    [Fact]
    public void A_full_material_reads_every_value()
    {
        var (m, report) = Parse("""
            { "shader": "FogLit", "color": "#336699CC", "emission": [2, 1, 0],
              "texture": "grass", "tiling": [4, 2], "offset": [0.5, 0.25],
              "floats": { "_FogMinHeight": -16, "_FogMaxHeight": 2.5 },
              "colors": { "_FogColor": [0.1, 0.2, 0.3, 1] },
              "vectors": { "_Wind": [1, 0, 0.5] } }
            """, "Grass");

        Assert.Empty(report.Errors);
        Assert.NotNull(m);
        Assert.Equal("Grass", m.Name);
        Assert.Equal(ShaderKind.FogLit, m.ShaderKind);
        // Hex digits are read in pairs as red, green, blue, alpha and divided by 255, so 33 gives
        // 0.2 and CC gives 0.8.
        Assert.Equal(new Color(0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 0xCC / 255f), m.Color);
        // Three numbers leave alpha at 1, and an emission above 1 is kept, not clamped.
        Assert.Equal(new Color(2, 1, 0, 1), m.EmissionColor);
        Assert.Equal(("grass", new Vector2(4, 2), new Vector2(0.5f, 0.25f)), (m.Texture, m.TextureTiling, m.TextureOffset));
        Assert.Equal(-16f, m.GetFloat("_FogMinHeight"));
        Assert.Equal(2.5f, m.GetFloat("_FogMaxHeight"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), m.GetColor("_FogColor"));
        // The vector was given three numbers, so its last component is filled with 0.
        Assert.Equal(new Vector4(1, 0, 0.5f, 0), m.GetVector("_Wind"));
    }

    [Fact]
    public void An_empty_object_is_a_plain_white_lit_material()
    {
        var (m, report) = Parse("{}");
        Assert.Empty(report.Errors);
        Assert.Equal((ShaderKind.Lit, Color.White, Vector2.One, (string?)null), (m!.ShaderKind, m.Color, m.TextureTiling, m.Texture));
    }

    /// <summary>
    /// A row holds one fault, since the test accepts exactly one error. "3" is refused although it
    /// looks like an enum's numeric value. "_Color" clashes with "color" because both name the main
    /// colour, and "_A" clashes across the floats and vectors groups. An empty name is written in
    /// the path as [''], as it cannot follow a dot.
    /// </summary>
    [Theory]
    [InlineData("""{ "shader": "Litt" }""", "$.shader", "unknown shader kind 'Litt' (did you mean 'Lit'?)")]
    [InlineData("""{ "shader": "3" }""", "$.shader", "unknown shader kind '3'")]
    [InlineData("""{ "shader": 3 }""", "$.shader", "expected a string")]
    [InlineData("""{ "color": "#12" }""", "$.color", "is not a colour")]
    [InlineData("""{ "color": [1, 0] }""", "$.color", "3 or 4 numbers, found 2")]
    [InlineData("""{ "color": [1, -0.5, 0] }""", "$.color[1]", "negative")]
    [InlineData("""{ "emission": true }""", "$.emission", "expected a colour")]
    [InlineData("""{ "tiling": [1] }""", "$.tiling", "expected 2 numbers, found 1")]
    [InlineData("""{ "offset": [1, "a"] }""", "$.offset[1]", "expected a number")]
    [InlineData("""{ "texture": "" }""", "$.texture", "texture name is empty")]
    [InlineData("""{ "floats": [] }""", "$.floats", "must be an object")]
    [InlineData("""{ "floats": { "_Blend": "x" } }""", "$.floats._Blend", "expected a number")]
    [InlineData("""{ "vectors": { "_V": [1, 2, 3, 4, 5] } }""", "$.vectors._V", "2 to 4 numbers")]
    [InlineData("""{ "floats": { "_A": 1 }, "vectors": { "_A": [1, 2] } }""", "$.vectors._A", "given more than once")]
    [InlineData("""{ "color": "#fff", "colors": { "_Color": "#000" } }""", "$.colors._Color", "given more than once")]
    [InlineData("""{ "floats": { "": 1 } }""", "$.floats['']", "property name is empty")]
    [InlineData("""{ "colours": {} }""", "$.colours", "unknown material key 'colours' (did you mean 'colors'?)")]
    [InlineData("""{ "color": "#fff", "color": "#000" }""", "$.color", "appears twice")]
    public void Bad_values_are_reported_at_their_path(string json, string path, string message)
    {
        var (_, report) = Parse(json);
        // Single also fails when one fault sets off a second error.
        var e = Assert.Single(report.Errors);
        Assert.Equal("materials/Test.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_in_one_pass()
    {
        var (m, report) = Parse("""{ "shader": "Glow", "color": "red", "floats": { "_Blend": null }, "tiling": [2, 2] }""");
        // Compared as a sequence, so the order of the errors counts as well as their paths.
        Assert.Equal(["$.shader", "$.color", "$.floats._Blend"], report.Errors.Select(e => e.JsonPath));
        Assert.Equal(new Vector2(2, 2), m!.TextureTiling); // good values still read
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("\"Grass\"")]
    public void A_root_that_is_not_an_object_builds_nothing(string json)
    {
        var (m, report) = Parse(json);
        Assert.Null(m);
        // The fault lies in the root itself, so the path is just "$".
        Assert.Equal("$", Assert.Single(report.Errors).JsonPath);
    }

    [Fact]
    public void The_shipped_base_materials_parse_without_errors()
    {
        var dir = Path.Combine(RenderFixtures.ContentDir(), "materials");
        var names = new List<string>();
        // Ordinal sorting gives the same file order on every machine, so a failure stops at the
        // same file.
        foreach (var file in Directory.GetFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var (m, report) = Parse(File.ReadAllText(file), name);
            // Joining the errors puts their text in the failure message, where a bare count check
            // would hide it.
            Assert.True(report.Errors.Count == 0, string.Join("\n", report.Errors));
            Assert.NotNull(m);
            names.Add(name);
        }
        var required = new HashSet<string> { "Grass", "SandPath", "Stone", "Water", "Wood", "Foliage", "Hero", "UnlitWhite", "AdditiveGlow", "BlobShadow" };
        // The first argument is the required subset, so the folder may hold further materials
        // without failing the test.
        Assert.Superset(required, names.ToHashSet());
    }
}
