/*
 * Checks how mesh JSON becomes a Mesh and how mistakes in it are reported. The tests go through
 * Parse, which returns the mesh, or null when the content is broken, and hands out the
 * ContentReport that collected the errors. Good content is checked by its values and an empty
 * report, broken content by the JSON path and message of its errors.
 */
using System.Text.Json;

namespace Shiftwood.Engine.Tests.Geometry;

public sealed class MeshContentTests
{
    /// <summary>
    /// Malformed JSON would throw in JsonDocument.Parse before any report is filled, so the cases
    /// are valid JSON with wrong content. The document is disposed on return, so the mesh must hold
    /// its own values by then.
    /// </summary>
    private static Mesh? Parse(string json, out ContentReport report)
    {
        report = new ContentReport("meshes/Walk.json");
        using var doc = JsonDocument.Parse(json);
        return Mesh.Parse("Walk", doc.RootElement, report);
    }

    [Fact]
    public void A_walk_surface_loads_with_bounds_and_normals_facing_its_front()
    {
        // For the first triangle, Cross(b - a, c - a) is (0,0,10) × (10,0,10) = (0,100,0), so a
        // mesh given without normals gets +Y ones.
        var m = Parse("""{"vertices": [[0,0,0],[0,0,10],[10,0,10],[10,0,0]], "indices": [0,1,2, 0,2,3]}""", out var report);

        Assert.Empty(report.Errors);
        Assert.NotNull(m);
        Assert.Equal("Walk", m.Name);
        Assert.Equal(2, m.TriangleCount);
        Assert.Equal(new Vector3(5, 0, 5), m.Bounds.Center);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.False(m.IsReadOnly);
    }

    [Fact]
    public void Given_normals_and_uvs_are_kept_and_normalised()
    {
        var m = Parse("""{"vertices": [[0,0,0],[0,0,1],[1,0,0]], "indices": [0,1,2], "normals": [[0,2,0],[0,2,0],[0,2,0]], "uvs": [[0,0],[0,1],[1,0]]}""", out var report);

        Assert.Empty(report.Errors);
        // The JSON gives normals of length 2; the direction is kept and the length becomes 1.
        Assert.All(m!.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector2(0, 1), m.UVs[1]);
    }

    [Theory]
    [InlineData("""{"vertices": [[0,0,0],[1,0,0],[0,0,1]], "indices": [0,1,3]}""", "$.indices[2]", "index 3 is outside the 3 vertices (0..2)")]
    [InlineData("""{"vertices": [[0,0,0],[1,0,0],[0,0,1]], "indices": [0,1,-1]}""", "$.indices[2]", "index -1 is outside the 3 vertices")]
    [InlineData("""{"vertices": [[0,0,0],[1,0,0],[0,0,1]], "indices": [0,1]}""", "$.indices", "2 indices do not make whole triangles")]
    [InlineData("""{"vertices": [[0,0,0],[1,0,0],[0,0,1]], "indices": [0,1,1.5]}""", "$.indices[2]", "expected a whole number, found a number (1.5)")]
    [InlineData("""{"vertices": [[0,0,0],[1,0],[0,0,1]], "indices": [0,1,2]}""", "$.vertices[1]", "expected [x, y, z], found an array of 2")]
    [InlineData("""{"vertices": [[0,0,0],[1,"a",0],[0,0,1]], "indices": [0,1,2]}""", "$.vertices[1][1]", "expected a finite number")]
    [InlineData("""{"vertices": [], "indices": []}""", "$.vertices", "at least one vertex")]
    [InlineData("""{"indices": [0,1,2]}""", "$", "missing \"vertices\"")]
    [InlineData("""{"vertices": [[0,0,0],[1,0,0],[0,0,1]]}""", "$", "missing \"indices\"")]
    [InlineData("""{"vertices": [[0,0,0],[1,0,0],[0,0,1]], "indices": [0,1,2], "normals": [[0,1,0]]}""", "$.normals", "1 normals for 3 vertices")]
    [InlineData("""{"vertices": [[0,0,0],[1,0,0],[0,0,1]], "indices": [0,1,2], "indexes": []}""", "$.indexes", "unknown mesh key 'indexes' (did you mean 'indices'?)")]
    [InlineData("""[[0,0,0]]""", "$", "a mesh is an object")]
    public void Broken_mesh_content_is_reported_where_it_is_and_not_loaded(string json, string path, string message)
    {
        var m = Parse(json, out var report);

        Assert.Null(m);
        // Contains leaves room for further errors caused by the same mistake.
        Assert.Contains(report.Errors, e => e.JsonPath == path && e.Message.Contains(message, StringComparison.Ordinal));
        Assert.All(report.Errors, e => Assert.Equal("meshes/Walk.json", e.File));
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        var m = Parse("""{"vertices": [[0,0,0],[1,0],[0,0,1]], "indices": [0,1,7,2]}""", out var report);

        Assert.Null(m);
        // The order is part of the check: the short vertex, then index 7, then the count of 4 that
        // is no multiple of 3. A broken vertex does not stop the indices from being checked.
        Assert.Equal(["$.vertices[1]", "$.indices[2]", "$.indices"], report.Errors.Select(e => e.JsonPath));
    }
}
