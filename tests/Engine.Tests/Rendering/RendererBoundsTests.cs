/*
 * Checks the world-space Bounds that different renderers report, and the local rectangle of a text
 * block. Mesh, line and sprite tests place an object, read Bounds, then change the transform, mesh
 * or mode and read again. No world step comes between, so the bounds have to follow the change at
 * the time of reading. The text test works on LocalRect alone, before any transform.
 */
using static Shiftwood.Engine.Tests.Rendering.RenderFixtures;

namespace Shiftwood.Engine.Tests.Rendering;

public sealed class RendererBoundsTests
{
    [Fact]
    public void Mesh_bounds_follow_the_world_transform_and_the_mesh()
    {
        using var world = new TestWorld();
        var parent = world.Create("Board");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var go = MeshObject(world, "Tile", Cube());
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = new Vector3(0, 1, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        var r = go.AddComponent<MeshRenderer>();

        var b = r.Bounds;
        // The parent's x of 10 and the child's local y of 1 add up to the centre.
        AssertNear(new Vector3(10, 1, 0), b.Center);
        AssertNear(new Vector3(2, 1, 1), b.Size);

        go.Transform.LocalRotation = Quat.Euler(0, 90, 0); // the long side now runs along z
        AssertNear(new Vector3(1, 1, 2), r.Bounds.Size);

        parent.Transform.Position = new Vector3(-5, 0, 0);
        // Only the parent moved, yet the child's bounds have to follow.
        AssertNear(new Vector3(-5, 1, 0), r.Bounds.Center);

        // Replaces the vertices on the same Mesh object, so the renderer gets no new mesh
        // assignment to tell it of the change.
        go.GetComponent<MeshFilter>()!.SharedMesh!.Vertices = [new Vector3(0, 0, 0), new Vector3(0, 4, 0)];
        // The new points span y 0 to 4, whose middle is 2; the object's own height of 1 raises it
        // to 3.
        AssertNear(new Vector3(-5, 3, 0), r.Bounds.Center);
        AssertNear(new Vector3(0, 4, 0), r.Bounds.Size);
    }

    [Fact]
    public void Without_a_mesh_the_bounds_are_a_point_at_the_object()
    {
        using var world = new TestWorld();
        var r = world.Create<MeshRenderer>("Empty");
        r.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), r.Bounds.Center);
        // The size is exactly zero, so the object's position is still a usable centre.
        Assert.Equal(Vector3.Zero, r.Bounds.Size);
    }

    [Fact]
    public void Line_bounds_cover_every_point_in_world_space_widened_by_the_line_width()
    {
        using var world = new TestWorld();
        var line = world.Create<LineRenderer>("Laser");
        line.StartWidth = 0.2f;
        line.EndWidth = 0.4f;
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 5)]);
        AssertNear(new Vector3(5, 0, 2.5f), line.Bounds.Center);
        // The larger width, 0.4, counts: half of it is added on both sides of each axis, so 10
        // becomes 10.4 and the flat y becomes 0.4.
        AssertNear(new Vector3(10.4f, 0.4f, 5.4f), line.Bounds.Size);

        // The points are now read as local to the object, so its height of 3 moves the bounds and
        // world positions while GetPosition still returns the stored values.
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 3, 0);
        AssertNear(new Vector3(5, 3, 2.5f), line.Bounds.Center);
        Assert.Equal(new Vector3(10, 3, 5), line.GetWorldPosition(2));
        Assert.Equal(new Vector3(10, 0, 5), line.GetPosition(2));
    }

    [Fact]
    public void A_flat_sprite_is_thin_and_a_billboard_may_face_any_way()
    {
        using var world = new TestWorld();
        var shadow = world.Create<SpriteRenderer>("Shadow");
        shadow.Shape = SpriteShape.SoftCircle;
        shadow.Size = new Vector2(2, 2);
        shadow.Transform.Rotation = Quat.Euler(90, 0, 0); // lying on the ground
        // Turning 90° about X swaps the sprite's height into z, leaving no thickness in y.
        AssertNear(new Vector3(2, 0, 2), shadow.Bounds.Size);

        shadow.Billboard = true;
        // The diagonal of the 2 by 2 sprite, √(2² + 2²) ≈ 2.83, is the widest it can reach along
        // an axis whichever way it turns.
        float d = MathF.Sqrt(8f);
        AssertNear(new Vector3(d, d, d), shadow.Bounds.Size);
    }

    /// <summary>
    /// The numbers are the block's lower corner with y pointing up. For a block 2 wide and 1 high,
    /// UpperLeft puts it at (0, -1), MiddleCenter at minus half the size, and LowerRight at (-2,
    /// 0).
    /// </summary>
    [Theory]
    [InlineData(TextMeshAnchor.UpperLeft, 0f, -1f)]
    [InlineData(TextMeshAnchor.MiddleCenter, -1f, -0.5f)]
    [InlineData(TextMeshAnchor.LowerRight, -2f, 0f)]
    public void Text_blocks_sit_on_their_anchor(TextMeshAnchor anchor, float minX, float minY)
    {
        using var world = new TestWorld();
        var text = world.Create<TextMesh>("Sign");
        text.FontSize = 10;
        text.CharacterSize = 1f;    // line height 1, characters 0.5 wide
        text.Text = "ab\nabcd";     // 4 characters wide, two lines
        text.LineSpacing = 0f;      // second line on the first: block one line high
        text.Anchor = anchor;
        var (min, size) = text.LocalRect;
        Assert.Equal(new Vector2(2, 1), size);
        Assert.Equal(new Vector2(minX, minY), min);
    }
}
