/*
 * Loads inline JSON scenes through TestWorld and compares the reference fields of ContentLinks
 * components with live objects looked up by path. One test covers the ways to write a reference: a
 * path string, a path with a component name, a list, one nested in a record, an asset name and
 * null. The other expects a faulty asset file to surface as a ContentException while the world is
 * being made.
 */
namespace Shiftwood.Engine.Tests.Content;

/// <summary>References by path and component, resolved once the whole tree exists.</summary>
public sealed class ContentReferenceTests
{
    [Fact]
    public void References_find_objects_components_and_assets_wherever_the_file_puts_them()
    {
        // Hero and its links stand before Tiles01 in the file, so these paths can resolve only
        // after later objects exist.
        using var world = TestWorld.FromFiles("S", ("testpalettes/Warm.json", """{ "colors": [] }"""), ("scenes/S.json", """
            { "objects": [
              { "name": "Hero", "components": [{ "ContentLinks": {
                  "target": "Tiles01/T3",
                  "where": "Tiles01/T3/Graphic",
                  "values": "Tiles01/T3",
                  "any": { "path": "Tiles01/T3", "component": "ContentData" },
                  "thing": { "path": "Tiles01", "component": "ContentValues" },
                  "many": ["Tiles01", "Tiles01/T3", "."],
                  "board": { "label": "b", "anchor": "Tiles01/T3/Graphic" },
                  "palette": "Warm",
                  "shape": "Sphere"
                } }],
                "children": [{ "name": "Hand", "components": [{ "ContentLinks": {
                  "target": "..", "where": "../Hand", "many": ["./", "../../Tiles01"], "values": null } }] }] },
              { "name": "Tiles01", "components": ["ContentValues"], "children": [
                { "name": "T3", "components": ["ContentValues", { "ContentData": { "amount": 3 } }], "children": [{ "name": "Graphic" }] }
              ] }
            ] }
            """));

        var hero = world.Get("Hero");
        var t3 = world.Get("Tiles01/T3");
        var links = hero.GetComponent<ContentLinks>()!;
        Assert.Same(t3, links.target);
        Assert.Same(world.Get("Tiles01/T3/Graphic").Transform, links.where);
        // The field's type decides what a bare path yields: the text "Tiles01/T3" gave the object
        // for target and gives its ContentValues component here.
        Assert.Same(t3.GetComponent<ContentValues>(), links.values);
        // T3 carries two components, so the record's component name does the choosing; amount 3
        // shows it is the instance the scene filled in.
        Assert.Equal(3, Assert.IsType<ContentData>(links.any).amount);
        Assert.Same(world.Get("Tiles01").GetComponent<ContentValues>(), links.thing);
        Assert.Equal([world.Get("Tiles01"), t3, hero], links.many);
        Assert.Same(world.Get("Tiles01/T3/Graphic"), links.board.anchor);
        Assert.Equal("b", links.board.label);
        Assert.Same(ContentShapeResolver.Get("Sphere"), links.shape);
        Assert.Equal("Warm", links.palette?.Name);

        var hand = world.Get("Hero/Hand");
        var handLinks = hand.GetComponent<ContentLinks>()!;
        Assert.Same(hero, handLinks.target);
        Assert.Same(hand.Transform, handLinks.where);
        // From Hand, "./" is Hand itself, while "../../Tiles01" climbs past Hero to the top level
        // and down again.
        Assert.Equal([hand, world.Get("Tiles01")], handLinks.many);
        Assert.Null(handLinks.values);
    }

    [Fact]
    public void A_broken_asset_file_named_by_a_scene_stops_the_load()
    {
        var e = Assert.Throws<ContentException>(() => TestWorld.FromFiles("S",
            ("scenes/S.json", """{ "objects": [{ "components": [{ "ContentLinks": { "palette": "Odd" } }] }] }"""),
            ("testpalettes/Odd.json", """{ "colours": [] }""")));
        // The single error carries the asset's own path, not that of the scene that names it.
        Assert.Equal("testpalettes/Odd.json(1): $: a palette needs 'colors'", Assert.Single(e.Errors).ToString());
    }
}
