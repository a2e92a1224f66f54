/*
 * Each test builds a small world from inline JSON, looks objects up by path or by asset name, and
 * checks the resulting names, order, positions, component values and references.
 * TestWorld.FromJson takes the scene first and then the prefabs as name and JSON pairs; the last
 * test names whole content files instead. The Tile and LinkedTile constants are both registered as
 * "Tile", so a reference such as "Tile/Graphic" means the prefab's own root and child. Assets.Load
 * takes no world argument, so the tests that call it create their world first and keep it alive
 * until the method ends.
 */
namespace Shiftwood.Engine.Tests.Content;

/// <summary>Prefab instances with their overrides, prefabs inside prefabs, the grid notation and templates for Instantiate.</summary>
public sealed class ContentPrefabTests
{
    /// <summary>
    /// The two ContentData components carry different amounts so that a test can tell which of them
    /// an override reached. Model lists its component as a bare string, which leaves amount at 0
    /// until something patches it.
    /// </summary>
    private const string Tile = """
        {
          "tag": "Tile",
          "components": [
            { "ContentValues": { "count": 1, "label": "tile" } },
            { "ContentData": { "amount": 1 } },
            { "ContentData": { "amount": 2 } }
          ],
          "children": [
            { "name": "Graphic", "position": [0, 1, 0], "children": [{ "name": "Model", "components": ["ContentData"] }] },
            { "name": "Collider", "tag": "TileCollider" }
          ]
        }
        """;

    /// <summary>
    /// Reads only the object's own components, in component order, so an assertion on the result
    /// checks both the pairing and the sequence of repeated components.
    /// </summary>
    private static int[] Amounts(GameObject go) => go.GetComponents<ContentData>().Select(d => d.amount).ToArray();
    /// <summary>
    /// Direct children only, in sibling order; grandchildren such as Model do not appear.
    /// </summary>
    private static string[] ChildNames(GameObject go) => go.Transform.Children.Select(c => c.GameObject.Name).ToArray();

    /// <summary>
    /// Component entries pair with the prefab's by type and occurrence: the first two ContentData
    /// entries turn 1 and 2 into 10 and 20, and the third, having no counterpart, is added with 30.
    /// </summary>
    [Fact]
    public void An_instance_overrides_its_root_patches_descendants_and_adds_children()
    {
        // Override keys use the names the prefab wrote. "Graphic/Model" must still reach its
        // object although the entry before it renames Graphic to Picture.
        using var world = TestWorld.FromJson("""
            { "objects": [
              { "prefab": "Tile", "name": "T1", "position": [10, 0, -10], "rotation": [0, 180, 0], "scale": [1, 2, 1], "active": false, "layer": 3,
                "components": [
                  { "ContentValues": { "count": 5 } },
                  { "ContentData": { "amount": 10 } },
                  { "ContentData": { "amount": 20 } },
                  { "ContentData": { "amount": 30 } }
                ],
                "overrides": {
                  "Graphic": { "name": "Picture", "position": [0, 2, 0] },
                  "Graphic/Model": { "active": false, "components": [{ "ContentData": { "amount": 7 } }] }
                },
                "children": [{ "name": "Extra" }]
              },
              { "prefab": "Tile", "name": "T2" }
            ] }
            """, ("Tile", Tile));

        var t1 = world.Get("T1");
        Assert.Equal(("Tile", 3, false), (t1.Tag, t1.Layer, t1.ActiveSelf));
        Assert.Equal(new Vector3(10, 0, -10), t1.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 1), t1.Transform.LocalScale);
        // Compared to three decimals because the angle is read back from a rotation and may not
        // return as exactly 180.
        Assert.Equal(180f, t1.Transform.LocalEulerAngles.Y, 3);
        var values = t1.GetComponent<ContentValues>()!;
        // The instance writes only count, so label must keep the prefab's "tile" and not fall back
        // to the field initialiser "default".
        Assert.Equal((5, "tile"), (values.count, values.label));
        Assert.Equal([10, 20, 30], Amounts(t1));
        Assert.Equal(["Picture", "Collider", "Extra"], ChildNames(t1));
        var picture = t1.Transform.Find("Picture")!;
        Assert.Equal(new Vector3(0, 2, 0), picture.LocalPosition);
        var model = picture.Find("Model")!.GameObject;
        Assert.Equal((false, 7), (model.ActiveSelf, model.GetComponent<ContentData>()!.amount));

        // T2 comes from the same prefab after T1 was patched, so any override written into the
        // shared definition would show up here.
        var t2 = world.Get("T2");
        Assert.True(t2.ActiveInHierarchy);
        Assert.Equal(1, t2.GetComponent<ContentValues>()!.count);
        Assert.Equal([1, 2], Amounts(t2));
        Assert.Equal(["Graphic", "Collider"], ChildNames(t2));
        Assert.True(t2.Transform.Find("Graphic/Model")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Covers three ways to point inside a prefab: from its root by prefab name, relative to the
    /// object with "./", and "." for the object itself. The links come before the ContentValues
    /// they refer to, so resolving them has to wait until that component exists.
    /// </summary>
    private const string LinkedTile = """
        {
          "components": [
            { "ContentLinks": { "target": "Tile/Graphic", "where": "./Graphic/Model", "values": ".", "many": ["Tile/Graphic", "."] } },
            "ContentValues"
          ],
          "children": [{ "name": "Graphic", "children": [{ "name": "Model" }] }]
        }
        """;

    /// <summary>
    /// Board renames T2's Graphic to Shown and refers to it by the new name, while the tile inside
    /// still says "Tile/Graphic". The "any" field is typed as Component, so its reference names the
    /// wanted class explicitly.
    /// </summary>
    private const string Board = """
        {
          "components": [{ "ContentLinks": { "target": "Board/T2/Shown", "any": { "path": "Board/T1", "component": "ContentValues" } } }],
          "children": [
            { "prefab": "Tile", "name": "T1" },
            { "prefab": "Tile", "name": "T2", "position": [10, 0, 0], "overrides": { "Graphic": { "name": "Shown" } } }
          ]
        }
        """;

    [Fact]
    public void Nested_prefabs_resolve_their_own_references_per_instance_whatever_outer_files_rename()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [
              { "prefab": "Board", "name": "Tiles01", "overrides": {
                  "T1/Graphic": { "name": "Renamed" },
                  "T1": { "components": [{ "ContentValues": { "count": 3 } }] } } },
              { "prefab": "Board", "name": "Tiles02" }
            ] }
            """, ("Tile", LinkedTile), ("Board", Board));

        var t1 = world.Get("Tiles01/T1");
        var links = t1.GetComponent<ContentLinks>()!;
        var renamed = world.Get("Tiles01/T1/Renamed");
        // The tile wrote "Tile/Graphic", yet here its root is called T1 and the child Renamed. The
        // reference follows the object, not the final name.
        Assert.Same(renamed, links.target);
        Assert.Same(world.Get("Tiles01/T1/Renamed/Model").Transform, links.where);
        Assert.Same(t1.GetComponent<ContentValues>(), links.values);
        Assert.Equal([renamed, t1], links.many);
        Assert.Equal(3, t1.GetComponent<ContentValues>()!.count);

        Assert.Same(world.Get("Tiles01/T2/Shown"), world.Get("Tiles01/T2").GetComponent<ContentLinks>()!.target);

        // Checking both boards shows that each instance points into itself; a reference shared
        // between them would fail for one of the two.
        foreach (var board in new[] { "Tiles01", "Tiles02" })
        {
            var boardLinks = world.Get(board).GetComponent<ContentLinks>()!;
            Assert.Same(world.Get(board + "/T2/Shown"), boardLinks.target);
            Assert.Same(world.Get(board + "/T1").GetComponent<ContentValues>(), boardLinks.any);
        }
        // The scene renamed Graphic only under Tiles01, so the second board keeps the prefab's
        // name.
        Assert.Same(world.Get("Tiles02/T1/Graphic"), world.Get("Tiles02/T1").GetComponent<ContentLinks>()!.target);
    }

    /// <summary>
    /// The outer prefab adds its own component values and children on top of Tile's. The root ends
    /// up named TilePad, and the inherited "Tile/Graphic" reference must still find the child
    /// beneath it.
    /// </summary>
    [Fact]
    public void A_prefab_whose_root_is_an_instance_extends_that_prefab()
    {
        using var world = TestWorld.FromJson("""{ "objects": [{ "prefab": "TilePad" }] }""",
            ("Tile", LinkedTile),
            ("TilePad", """{ "prefab": "Tile", "components": [{ "ContentValues": { "label": "pad" } }], "children": [{ "name": "Pad" }] }"""));

        var pad = world.Get("TilePad");
        Assert.Equal("pad", pad.GetComponent<ContentValues>()!.label);
        Assert.Equal(["Graphic", "Pad"], ChildNames(pad));
        Assert.Same(world.Get("TilePad/Graphic"), pad.GetComponent<ContentLinks>()!.target);
    }

    [Fact]
    public void A_set_of_root_objects_lands_at_the_top_of_the_scene_and_takes_patches_by_path()
    {
        // A prefab with "objects" has no single root. Pointer refers forward to Hero within the
        // set and also to Before, which only the scene supplies.
        const string kit = """
            { "objects": [
              { "name": "Pointer", "components": [{ "ContentLinks": { "target": "Hero/Mark", "where": "Hero", "values": "Before" } }] },
              { "name": "Hero", "children": [{ "name": "Mark" }, { "name": "Body", "components": [{ "ContentData": { "amount": 1 } }] }] },
              { "prefab": "Tile", "name": "Board" }
            ] }
            """;
        using var world = TestWorld.FromJson("""
            { "objects": [
              { "name": "Before", "components": ["ContentValues"] },
              { "prefab": "Kit", "overrides": {
                  "Hero/Body": { "components": [{ "ContentData": { "amount": 5 } }] },
                  "Pointer": { "components": [{ "ContentLinks": { "where": "After" } }] },
                  "Board/Graphic": { "active": false },
                  "Hero": { "children": [{ "name": "Extra" }] } } },
              { "name": "After" }
            ] }
            """, ("Kit", kit), ("Tile", Tile));

        // The set's objects take the place of its entry, between Before and After, with no
        // wrapping object named Kit.
        Assert.Equal(["Before", "Pointer", "Hero", "Board", "After"], world.ActiveScene.RootObjects.Select(r => r.Name));
        var links = world.Get("Pointer").GetComponent<ContentLinks>()!;
        // The set's own references find its objects and those placed before it; the scene's patch has the last word.
        Assert.Same(world.Get("Hero/Mark"), links.target);
        Assert.Same(world.Get("Before").GetComponent<ContentValues>(), links.values);
        // The kit wrote "Hero" here. The scene's patch replaces that one field, and may name After
        // even though it is placed later; target and values above keep the kit's references.
        Assert.Same(world.Get("After").Transform, links.where);
        Assert.Equal([5], Amounts(world.Get("Hero/Body")));
        Assert.Equal(["Mark", "Body", "Extra"], ChildNames(world.Get("Hero")));
        var board = world.Get("Board");
        Assert.Equal(("Tile", false), (board.Tag, board.Transform.Find("Graphic")!.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_set_can_start_from_another_set_and_the_scene_patches_what_both_placed()
    {
        const string kit = """{ "objects": [{ "name": "Hero", "components": [{ "ContentData": { "amount": 1 } }] }, { "name": "Exit" }] }""";
        // Snow refers to Exit, which this set does not declare itself but receives from Kit.
        const string winterKit = """
            { "objects": [
              { "prefab": "Kit", "overrides": { "Hero": { "components": [{ "ContentData": { "amount": 2 } }] } } },
              { "name": "Snow", "components": [{ "ContentLinks": { "target": "Exit" } }] }
            ] }
            """;
        // The scene's patch names Exit directly, although it was placed two levels down.
        using var world = TestWorld.FromJson("""
            { "objects": [{ "prefab": "WinterKit", "overrides": { "Exit": { "position": [1, 0, 0] } } }] }
            """, ("Kit", kit), ("WinterKit", winterKit));

        Assert.Equal(["Hero", "Exit", "Snow"], world.ActiveScene.RootObjects.Select(r => r.Name));
        Assert.Equal([2], Amounts(world.Get("Hero")));
        Assert.Equal(new Vector3(1, 0, 0), world.Get("Exit").Transform.LocalPosition);
        Assert.Same(world.Get("Exit"), world.Get("Snow").GetComponent<ContentLinks>()!.target);
    }

    [Fact]
    public void A_grid_expands_rows_of_cells_into_named_placed_instances()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [
              { "name": "Tiles01", "children": [{ "grid": {
                  "cells": { "L": "Tile", "S": "Stone" },
                  "rows": ["LS.", ".LL"],
                  "origin": [30, 0, 30], "step": [-10, -10], "name": "T{n}",
                  "overrides": { "T3": { "active": false, "components": [{ "ContentValues": { "count": 9 } }] } } } }] },
              { "name": "Tiles02", "children": [{ "grid": { "cells": { "L": "Tile" }, "rows": ["LL"] } }] }
            ] }
            """, ("Tile", Tile), ("Stone", """{ "components": ["ContentData"] }"""));

        var board = world.Get("Tiles01");
        // Dots leave a gap and use up no number, so {n} counts filled cells row by row: L and S in
        // the first row are T1 and T2, the two Ls in the second T3 and T4.
        Assert.Equal(["T1", "T2", "T3", "T4"], ChildNames(board));
        // Columns step along x and rows along z from the origin. T4 is in column 2 of row 1,
        // counting from 0: x = 30 - 2 * 10 = 10 and z = 30 - 1 * 10 = 20.
        Assert.Equal(
            [new Vector3(30, 0, 30), new Vector3(20, 0, 30), new Vector3(20, 0, 20), new Vector3(10, 0, 20)],
            board.Transform.Children.Select(c => c.LocalPosition));
        Assert.Null(world.Get("Tiles01/T2").GetComponent<ContentValues>()); // the stone
        var t3 = world.Get("Tiles01/T3");
        Assert.Equal((false, 9), (t3.ActiveSelf, t3.GetComponent<ContentValues>()!.count));

        var second = world.Get("Tiles02");
        // With no name pattern, a cell is called after its prefab, then column and row counted
        // from 1. With no origin or step, cells start at zero and lie 10 apart along x.
        Assert.Equal(["Tile_1_1", "Tile_2_1"], ChildNames(second));
        Assert.Equal([Vector3.Zero, new Vector3(10, 0, 0)], second.Transform.Children.Select(c => c.LocalPosition));
    }

    [Fact]
    public void A_template_is_shared_never_live_and_its_copies_point_into_themselves()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [{ "name": "Spawner", "components": [{ "ContentLinks": {
                "template": { "prefab": "Tile" }, "templateValues": { "prefab": "Tile" } } }] }] }
            """, ("Tile", """
            {
              "components": [{ "ContentRecorder": { "id": "tile" } }, { "ContentLinks": { "target": "Tile/Graphic" } }, "ContentValues"],
              "children": [{ "name": "Graphic" }]
            }
            """));

        var template = Assets.Load<GameObject>("Tile")!;
        Assert.NotNull(template);
        Assert.Same(template, Assets.Load<GameObject>("Tile"));
        Assert.Null(template.Scene);
        Assert.Null(world.Find("Tile"));
        var spawner = world.Get("Spawner").GetComponent<ContentLinks>()!;
        Assert.Same(template, spawner.template);
        // A field typed as a component receives that component from the root of the same shared
        // template, not from a second copy.
        Assert.Same(template.GetComponent<ContentValues>(), spawner.templateValues);
        Assert.Same(template.GetComponent<ContentValues>(), Assets.Load<ContentValues>("Tile"));
        // Must be checked before Instantiate, because the copy logs the same message.
        Assert.DoesNotContain(world.LogLines, l => l.Message == "Awake tile");

        var copy = EngineObject.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(1, world.LogLines.Count(l => l.Message == "Awake tile"));
        // The copy's reference is redirected to its own child, and the next line checks that the
        // template's still points at the template's.
        Assert.Same(copy.Transform.Find("Graphic")!.GameObject, copy.GetComponent<ContentLinks>()!.target);
        Assert.Same(template.Transform.Find("Graphic")!.GameObject, template.GetComponent<ContentLinks>()!.target);
    }

    [Fact]
    public void Missing_or_broken_assets_load_as_null_with_the_reason_logged()
    {
        using var world = TestWorld.FromFiles("S",
            ("scenes/S.json", """{ "objects": [] }"""),
            ("prefabs/Tile.json", "{}"),
            ("prefabs/Bad.json", """{ "components": ["Nope"] }"""),
            ("testpalettes/Warm.json", """{ "colors": ["#FF0000", "#00FF00"] }"""));

        Assert.Null(Assets.Load<GameObject>("Tyle"));
        Assert.True(world.LoggedContaining("unknown prefab 'Tyle' (did you mean 'Tile'?)"));
        Assert.Null(Assets.Load<GameObject>("Bad"));
        Assert.True(world.LoggedContaining("prefabs/Bad.json(1): $.components[0]: unknown component 'Nope'"));
        // Tile itself loads, but its empty object has no such component, so this null has a
        // different cause from the two above.
        Assert.Null(Assets.Load<ContentValues>("Tile"));
        Assert.True(world.LoggedContaining("prefab 'Tile' has no ContentValues on its root"));

        var palette = Assets.Load<ContentPalette>("Warm")!;
        Assert.Equal([Color.Red, Color.Green], palette.Colors);
        // ContentPalette.Parse builds a new object on each call, so getting the same one back
        // shows that the first result was kept.
        Assert.Same(palette, Assets.Load<ContentPalette>("Warm"));
    }
}
