/*
 * Checks transform arithmetic and hierarchy rules, then the copying of objects. TransformTests
 * builds parents and children in a TestWorld and compares world and local poses, child order,
 * version numbers and active state, mostly without stepping a frame. InstantiateTests fills a
 * Holder with values, references and nested data, copies it and then changes the copy to see what
 * is shared. Rotated results are compared within a tolerance, since quaternion maths rarely lands
 * on exact floats.
 */
namespace Shiftwood.Engine.Tests.Core;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_through_parents_and_reparenting_can_keep_it()
    {
        using var world = new TestWorld();
        var p = world.Create("P");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.Rotation = Quat.Euler(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = world.Create("C");
        // Passing false keeps the child's local values as they are, so it takes on the parent's
        // pose.
        c.Transform.SetParent(p.Transform, worldPositionStays: false);
        c.Transform.LocalPosition = new Vector3(0, 0, 1);
        // Traced: the local (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about Y to (2, 0,
        // 0), then moved by (10, 0, 0).
        Near(new Vector3(12, 0, 0), c.Transform.Position); // forward of a parent turned right, scaled 2
        Near(new Vector3(1, 0, 0), c.Transform.Forward);

        var other = world.Create("O");
        other.Transform.Position = new Vector3(-5, 3, 0);
        c.Transform.SetParent(other.Transform, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), c.Transform.Position);
        // The world position is kept, so the local one is recomputed against the new parent: (12,
        // 0, 0) minus (-5, 3, 0).
        Near(new Vector3(17, -3, 0), c.Transform.LocalPosition);
        Assert.True(Quat.Angle(Quat.Euler(0, 90, 0), c.Transform.Rotation) < 0.01f);
        // The factor 2 came from the old parent; the new one has scale 1, so the child must now
        // carry it itself.
        Near(new Vector3(2, 2, 2), c.Transform.LossyScale);

        // Without the second argument the world pose is kept, and the object becomes a root of the
        // active scene.
        c.Transform.SetParent(null);
        Assert.Contains(c, world.ActiveScene.RootObjects);
        Near(new Vector3(12, 0, 0), c.Transform.Position);
        Assert.Equal(c.Transform.Position, c.Transform.LocalPosition);
    }

    [Fact]
    public void Points_and_directions_convert_both_ways()
    {
        using var world = new TestWorld();
        var t = world.Create("T").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Rotation = Quat.Euler(0, 180, 0);
        // A half turn about Y sends (0, 0, 1) to (0, 0, -1); adding the position (1, 2, 3) gives
        // (1, 2, 2).
        Near(new Vector3(1, 2, 2), t.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), t.InverseTransformPoint(new Vector3(1, 2, 2)));
        // Directions are only rotated, so the position plays no part in the result.
        Near(new Vector3(0, 0, -1), t.TransformDirection(Vector3.UnitZ));
    }

    [Fact]
    public void Rotate_translate_and_look_at_follow_their_space()
    {
        using var world = new TestWorld();
        var t = world.Create("T").Transform;
        t.Rotate(Vector3.UnitY, 90, Space.World);
        // Translate without a space argument moves along the object's own axes, whereas the call
        // with Space.World below ignores its rotation.
        t.Translate(new Vector3(0, 0, 1)); // own forward is now +X
        Near(new Vector3(1, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 1), Space.World);
        Near(new Vector3(1, 0, 1), t.Position);
        // The object stands at (1, 0, 1), so the target lies straight along +Z and the earlier
        // turn is undone.
        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        t.Rotate(new Vector3(0, 0, 30));
        Assert.Equal(30f, t.EulerAngles.Z, 2);
    }

    [Fact]
    public void Children_keep_order_and_can_be_found_by_index_name_and_path()
    {
        using var world = new TestWorld();
        var root = world.Create("Root").Transform;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) world.Create(n).Transform.SetParent(root);
        Assert.Equal(names, root.Children.Select(c => c.GameObject.Name));
        Assert.Equal("b", root.GetChild(1).GameObject.Name);
        // Moves "a" from index 0 to the end; "b" and "c" each shift down by one.
        root.GetChild(0).SetAsLastSibling();
        Assert.Equal(new[] { "b", "c", "a" }, root.Children.Select(c => c.GameObject.Name));
        Assert.Equal(2, root.Find("a")!.GetSiblingIndex());
        // Three children give indices 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.GetChild(3));
        // Placing the root under its own child would close a loop in the hierarchy, so the call is
        // refused.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(root.GetChild(0)));
    }

    [Fact]
    public void The_version_grows_when_an_ancestor_moves()
    {
        using var world = new TestWorld();
        var p = world.Create("P").Transform;
        var c = world.Create("C").Transform;
        c.SetParent(p);
        int v = c.Version;
        // Only the parent is written to; the child's version must still grow, so code that
        // compares versions notices the inherited move.
        p.Position = new Vector3(0, 1, 0);
        Assert.True(c.Version > v);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_children_in_hierarchy_but_not_themselves()
    {
        using var world = new TestWorld();
        var p = world.Create("P");
        var c = world.Create("C");
        c.Transform.SetParent(p.Transform);
        p.SetActive(false);
        Assert.True(c.ActiveSelf);
        Assert.False(c.ActiveInHierarchy);
        // Leaving the inactive parent is enough to make the child active again, because its own
        // flag never changed.
        c.Transform.SetParent(null);
        Assert.True(c.ActiveInHierarchy);
    }
}

public sealed class InstantiateTests
{
    /// <summary>
    /// Marked serializable so that Instantiate copies its contents instead of sharing the
    /// reference, as the assertions on settings below require.
    /// </summary>
    [Serializable]
    public sealed class Settings { public int count = 1; public List<float> weights = new(); }

    internal sealed class Holder : Behaviour
    {
        public int number;
        public string label = "x";
        public GameObject? inside;
        public GameObject? outside;
        public Settings settings = new();
        public int[] values = Array.Empty<int>();
        [NonSerialized] public int runtimeOnly;
    }

    [Fact]
    public void Copies_fields_deeply_remaps_inner_references_and_keeps_outer_ones()
    {
        using var world = new TestWorld();
        var outside = world.Create("Outside");
        var src = world.Create("Src");
        var child = world.Create("Kid");
        child.Transform.SetParent(src.Transform);
        var h = src.AddComponent<Holder>();
        // Inside points into the copied hierarchy and outside points beyond it, so the two
        // references should be treated differently.
        h.number = 5; h.label = "five"; h.inside = child; h.outside = outside; h.runtimeOnly = 9;
        h.settings.count = 3; h.settings.weights.Add(0.5f);
        h.values = new[] { 1, 2 };

        // Passing a component copies its whole object, children included, and returns the matching
        // component on the copy.
        var copy = EngineObject.Instantiate(h, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.NotSame(h, copy);
        Assert.Equal(5, copy.number);
        Assert.Equal("five", copy.label);
        // The reference to Kid now points at the copy's own child, not at the source's.
        Assert.Same(copy.Transform.GetChild(0).GameObject, copy.inside);
        Assert.Same(outside, copy.outside);
        // The source held 9; a non-serialized field is left out of the copy and keeps its default.
        Assert.Equal(0, copy.runtimeOnly);
        Assert.NotSame(h.settings, copy.settings);
        Assert.Equal(3, copy.settings.count);
        // The weights list inside settings must be separate too, so adding here leaves the source
        // with its single entry.
        copy.settings.weights.Add(1f);
        Assert.Single(h.settings.weights);
        copy.values[0] = 99;
        Assert.Equal(1, h.values[0]);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
    }

    [Fact]
    public void Instantiating_under_a_parent_appends_as_last_child()
    {
        using var world = new TestWorld();
        var parent = world.Create("Parent");
        world.Create("First").Transform.SetParent(parent.Transform);
        var template = GameObject.CreateDetached("Tpl");
        template.Transform.LocalPosition = new Vector3(0, 5, 0);
        var made = EngineObject.Instantiate(template, parent.Transform);
        // "First" already holds index 0, so the copy lands at 1.
        Assert.Equal(1, made.Transform.GetSiblingIndex());
        // The template's local position is carried over as a local position under the new parent.
        Assert.Equal(new Vector3(0, 5, 0), made.Transform.LocalPosition);
        Assert.True(made.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy); // templates never go live
        Assert.Same(made, GameObject.Find("Tpl")); // the copy keeps the name; the template is never found
    }
}
