/*
 * Feeds inline JSON files to the content database and compares the reported errors with exact text
 * in exact order. Cases maps a case name to its files and expected lines; one theory runs each
 * entry through Inline.Db and ValidateAll. Two further tests cover the other ways in: loading into
 * a world, which throws a ContentException, and BuildDetached, which returns null and hands the
 * errors back. Line numbers count inside each snippet, so adding or removing a line in the JSON
 * means updating the numbers in the messages expected below it.
 */
namespace Shiftwood.Engine.Tests.Content;

/// <summary>Bad content in, the exact report out: file, line, JSON path, message and the "did you mean" hint.</summary>
public sealed class ContentErrorTests
{
    /// <summary>
    /// Gives the JSON the path of a scene named S. That path heads the expected messages, and "S"
    /// is the name by which the tests validate, load or build it. A case that needs a second scene
    /// writes its path and JSON pair out by hand, since two calls would give the same path.
    /// </summary>
    private static (string, string) Scene(string json) => ("scenes/S.json", json);
    /// <summary>
    /// The file name is the name other content uses: Prefab("TileL", ...) becomes
    /// prefabs/TileL.json and answers to "prefab": "TileL". Changing the name here also changes the
    /// file part of the messages expected for it.
    /// </summary>
    private static (string, string) Prefab(string name, string json) => ($"prefabs/{name}.json", json);

    private static readonly Dictionary<string, ((string path, string json)[] files, string[] errors)> Cases = new()
    {
        ["unknown component"] = ([Scene("""
            {
              "objects": [
                { "name": "A", "components": ["ContentValuez"] }
              ]
            }
            """)], [
            "scenes/S.json(3): $.objects[0].components[0]: unknown component 'ContentValuez' (did you mean 'ContentValues'?)",
        ]),

        ["unknown field"] = ([Scene("""
            {
              "objects": [
                { "name": "A", "components": [
                  { "ContentValues": { "sped": 3 } }
                ] }
              ]
            }
            """)], [
            "scenes/S.json(4): $.objects[0].components[0].ContentValues.sped: unknown field 'sped' on ContentValues (did you mean 'speed'?)",
        ]),

        ["unknown prefab"] = ([Scene("""
            {
              "objects": [
                { "name": "Board", "children": [
                  { "prefab": "TileL", "name": "T1" },
                  { "prefab": "TileL2", "name": "T2" }
                ] }
              ]
            }
            """), Prefab("TileL", """{ "children": [{ "name": "Graphic" }] }""")], [
            "scenes/S.json(5): $.objects[0].children[1].prefab: unknown prefab 'TileL2' (did you mean 'TileL'?)",
        ]),

        ["unknown enum values"] = ([Scene("""
            {
              "objects": [
                { "components": [{ "ContentValues": {
                  "facing": "Nort",
                  "sides": ["Left", "Rigth"]
                } }] }
              ]
            }
            """)], [
            "scenes/S.json(4): $.objects[0].components[0].ContentValues.facing: unknown Facing value 'Nort' (did you mean 'North'?)",
            "scenes/S.json(5): $.objects[0].components[0].ContentValues.sides[1]: unknown Sides value 'Rigth' (did you mean 'Right'?)",
        ]),

        ["wrong value types"] = ([Scene("""
            {
              "objects": [
                { "components": [{ "ContentValues": {
                  "speed": "fast",
                  "count": "12",
                  "flag": 1,
                  "small": 300,
                  "v3": [1, 2],
                  "tint": "#12345",
                  "cell": [1.5, 2]
                } }] }
              ]
            }
            """)], [
            "scenes/S.json(4): $.objects[0].components[0].ContentValues.speed: expected a number, found string \"fast\"",
            "scenes/S.json(5): $.objects[0].components[0].ContentValues.count: expected a whole number, found string \"12\" (did you mean 12 without quotes?)",
            "scenes/S.json(6): $.objects[0].components[0].ContentValues.flag: expected true or false, found number 1",
            "scenes/S.json(7): $.objects[0].components[0].ContentValues.small: 300 is out of range for byte",
            "scenes/S.json(8): $.objects[0].components[0].ContentValues.v3: expected [x, y, z], found an array of 2",
            "scenes/S.json(9): $.objects[0].components[0].ContentValues.tint: '#12345' is not a colour (write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] from 0 to 1)",
            "scenes/S.json(10): $.objects[0].components[0].ContentValues.cell: expected [x, y] of whole numbers, found 1.5",
        ]),

        ["values out of range and code that throws"] = ([Scene("""
            {
              "objects": [
                { "layer": 1e10, "position": [1e400, 0, 0], "components": [
                  { "ContentValues": { "speed": 1e400, "precise": 1e300 } },
                  "ContentThrowsOnCreate",
                  { "ContentThrowingSetter": { "Value": 1 } }
                ] }
              ]
            }
            """)], [
            "scenes/S.json(3): $.objects[0].layer: 1e10 is out of range for int",
            "scenes/S.json(3): $.objects[0].position[0]: 1e400 is too large",
            "scenes/S.json(4): $.objects[0].components[0].ContentValues.speed: 1e400 is too large",
            "scenes/S.json(5): $.objects[0].components[1]: creating ContentThrowsOnCreate threw InvalidOperationException: ctor boom",
            "scenes/S.json(6): $.objects[0].components[2].ContentThrowingSetter.Value: setting ContentThrowingSetter.Value threw ArgumentException: setter boom",
        ]),

        ["unresolved references"] = ([Scene("""
            {
              "objects": [
                { "name": "Board", "children": [{ "name": "T1" }, { "name": "T2" }] },
                { "name": "Hero", "components": [{ "ContentLinks": {
                  "target": "Boardd/T1",
                  "where": "Board/T9",
                  "values": { "path": "Board", "component": "ContentValues" },
                  "many": ["Board", "./Missing"],
                  "thing": ".."
                } }] }
              ]
            }
            """)], [
            "scenes/S.json(5): $.objects[1].components[0].ContentLinks.target: no object 'Boardd/T1' (did you mean 'Board/T1'?)",
            "scenes/S.json(6): $.objects[1].components[0].ContentLinks.where: no object 'Board/T9' (did you mean 'Board/T1'?)",
            "scenes/S.json(7): $.objects[1].components[0].ContentLinks.values: 'Board' has no ContentValues (it has Transform)",
            "scenes/S.json(8): $.objects[1].components[0].ContentLinks.many[1]: no object './Missing'",
            "scenes/S.json(9): $.objects[1].components[0].ContentLinks.thing: '..' goes above the root of the scene",
        ]),

        ["build order"] = ([("build.json", """
            {
              "scenes": [
                "S",
                "Levl",
                "S",
                7
              ]
            }
            """), Scene("""{ "objects": [] }"""), ("scenes/Level.json", """{ "objects": [] }""")], [
            "build.json(4): $.scenes[1]: no file scenes/Levl.json (did you mean 'Level'?)",
            "build.json(5): $.scenes[2]: scene 'S' is listed twice (first at $.scenes[0])",
            "build.json(6): $.scenes[3]: expected a scene name, found number 7",
        ]),

        ["broken JSON"] = ([Scene("""
            {
              "objects": [
                { "name": "A" }
                { "name": "B" }
              ]
            }
            """)], [
            "scenes/S.json(4): $: invalid JSON: '{' is invalid after a value. Expected either ',', '}', or ']'.",
        ]),

        ["object keys"] = ([Scene("""
            {
              "objects": [
                { "name": "A", "layer": 40, "chlidren": [] },
                { "name": 5, "overrides": {} },
                { "grid": { "cells": {}, "rows": [] }, "name": "G" }
              ],
              "object": []
            }
            """)], [
            "scenes/S.json(3): $.objects[0].layer: layer 40 is outside 0..31",
            "scenes/S.json(3): $.objects[0].chlidren: unknown key 'chlidren' (did you mean 'children'?)",
            "scenes/S.json(4): $.objects[1].name: expected a string, found number 5",
            "scenes/S.json(4): $.objects[1].overrides: 'overrides' belongs to prefab instances (objects with a 'prefab' key)",
            "scenes/S.json(5): $.objects[2]: a grid entry holds only the key 'grid'",
            "scenes/S.json(7): $.object: unknown key 'object' (did you mean 'objects'?)",
        ]),

        ["component entries"] = ([Scene("""
            {
              "objects": [
                { "components": [
                  { "ContentData": { "enabled": false } },
                  { "ContentTwin": {} },
                  { "ContentValues": {}, "ContentData": {} },
                  "Transform"
                ] }
              ]
            }
            """)], [
            "scenes/S.json(4): $.objects[0].components[0].ContentData.enabled: ContentData has no enabled flag (only behaviours do)",
            "scenes/S.json(5): $.objects[0].components[1]: ambiguous component 'ContentTwin': Shiftwood.Engine.Tests.Content.Left.ContentTwin, Shiftwood.Engine.Tests.Content.Right.ContentTwin; write the full name",
            "scenes/S.json(6): $.objects[0].components[2]: a component entry is \"Name\" or {\"Name\": {fields}}, found an object",
            "scenes/S.json(7): $.objects[0].components[3]: every object has its Transform; set it with 'position', 'rotation' and 'scale'",
        ]),

        ["prefab problems"] = ([
            Prefab("A", """
                {
                  "children": [
                    { "prefab": "B" }
                  ]
                }
                """),
            Prefab("B", """
                {
                  "children": [
                    { "prefab": "A" }
                  ]
                }
                """),
            Prefab("Holder", """
                {
                  "components": [{ "ContentLinks": { "target": "../Elsewhere", "where": "Holdr/Part" } }],
                  "children": [{ "name": "Part" }]
                }
                """),
            Prefab("Spawner", """{ "components": [{ "ContentLinks": { "template": { "prefab": "Spawner" } } }] }"""),
            Scene("""
                {
                  "objects": [
                    { "prefab": "Holder", "overrides": { "Prat": { "active": false } } }
                  ]
                }
                """)], [
            "prefabs/Holder.json(2): $.components[0].ContentLinks.target: '../Elsewhere' leaves prefab 'Holder' (a prefab refers only to its own objects)",
            "prefabs/Holder.json(2): $.components[0].ContentLinks.where: no object 'Holdr/Part' in prefab 'Holder' (its paths start at the root 'Holder'; './' starts at the object itself)",
            "scenes/S.json(3): $.objects[0].overrides.Prat: no child 'Prat' in prefab 'Holder' (did you mean 'Part'?)",
            "prefabs/B.json(3): $.children[0].prefab: prefab 'A' contains itself (A > B > A)",
            "prefabs/A.json(3): $.children[0].prefab: prefab 'B' contains itself (B > A > B)",
            "prefabs/Spawner.json(1): $.components[0].ContentLinks.template.prefab: prefab 'Spawner' refers to its own template (use a path such as \".\" for the object itself)",
        ]),

        ["grid problems"] = ([Prefab("TileL", "{}"), Scene("""
            {
              "objects": [
                { "grid": {
                  "cells": { "L": "TileL", "LL": "TileL", "S": "TileS" },
                  "rows": ["L.X", "LL"],
                  "name": "T{z}",
                  "overrides": { "TileL_9_9": { "active": false } }
                } }
              ]
            }
            """)], [
            "scenes/S.json(4): $.objects[0].grid.cells.LL: a cell key is one character other than '.' and ' ' (those mark empty cells), found 'LL'",
            "scenes/S.json(4): $.objects[0].grid.cells.S: unknown prefab 'TileS' (did you mean 'TileL'?)",
            "scenes/S.json(6): $.objects[0].grid.name: unknown placeholder '{z}' in name template (did you mean '{x}'?)",
            "scenes/S.json(5): $.objects[0].grid.rows[0]: column 3: no cell 'X' (cells: L)",
            "scenes/S.json(7): $.objects[0].grid.overrides.TileL_9_9: unknown grid object 'TileL_9_9' (did you mean 'TileL_1_1'?)",
        ]),

        ["sets of root objects"] = ([
            Prefab("Kit", """
                {
                  "objects": [
                    { "name": "Hero", "children": [{ "name": "Mark" }] },
                    { "name": "Pointer", "components": [{ "ContentLinks": { "target": "Later" } }] }
                  ]
                }
                """),
            Prefab("Loose", """{ "objects": [], "name": "Loose" }"""),
            Scene("""
                {
                  "objects": [
                    { "name": "Holder", "children": [{ "prefab": "Kit" }] },
                    { "prefab": "Kit", "position": [1, 0, 0], "overrides": { "Hero/Mrak": { "active": false }, "Mark": { "active": false } } },
                    { "name": "Later", "components": [{ "ContentLinks": { "template": { "prefab": "Kit" } } }] }
                  ]
                }
                """)], [
            "scenes/S.json(3): $.objects[0].children[0].prefab: prefab 'Kit' is a set of root objects: place it among a scene's objects, not inside an object or a one-object prefab",
            "scenes/S.json(4): $.objects[1]: prefab 'Kit' is a set of root objects: it takes only 'overrides', patches by path such as \"InputManager\" or \"Hero/Player\"",
            "prefabs/Kit.json(4): $.objects[1].components[0].ContentLinks.target: no object 'Later' (a set of root objects such as 'Kit' sees its own roots and those placed before it)",
            "scenes/S.json(4): $.objects[1].overrides['Hero/Mrak']: no object 'Hero/Mrak' in prefab 'Kit' (did you mean 'Hero/Mark'?)",
            "scenes/S.json(4): $.objects[1].overrides.Mark: no object 'Mark' in prefab 'Kit' (did you mean 'Hero/Mark'?)",
            "scenes/S.json(5): $.objects[2].components[0].ContentLinks.template.prefab: prefab 'Kit' is a set of root objects, not one object a field can hold",
            "prefabs/Loose.json(1): $.name: a set of root objects holds only 'objects', found 'name'",
        ]),

        ["assets"] = ([
            Prefab("Ripple", "{}"),
            ("testpalettes/Warm.json", """{ "colors": ["#FF0000"] }"""),
            ("testpalettes/Broken.json", """
                {
                  "colors": [
                    "#00FF00",
                    "green"
                  ]
                }
                """),
            Scene("""
                {
                  "objects": [
                    { "components": [{ "ContentLinks": {
                      "palette": "Wram",
                      "shape": "Cuube",
                      "template": { "prefab": "Rippl" }
                    } }] },
                    { "components": [{ "ContentLinks": { "palette": "Broken" } }] }
                  ]
                }
                """)], [
            "scenes/S.json(4): $.objects[0].components[0].ContentLinks.palette: unknown ContentPalette 'Wram' (did you mean 'Warm'?)",
            "scenes/S.json(5): $.objects[0].components[0].ContentLinks.shape: unknown ContentShape 'Cuube' (did you mean 'Cube'?)",
            "scenes/S.json(6): $.objects[0].components[0].ContentLinks.template.prefab: unknown prefab 'Rippl' (did you mean 'Ripple'?)",
            "testpalettes/Broken.json(4): $.colors[1]: not a colour",
        ]),
    };

    /// <summary>
    /// Hands the runner just the names, which are plain strings it can show and select one by one;
    /// the files and messages are looked up inside the test. A new entry in the table becomes a
    /// test case with no other change, and its key becomes part of the test's displayed name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Each case builds its own database from its own files, so a prefab or palette of one entry
    /// can't satisfy a name in another. A case must therefore bring along whatever its hints point
    /// to: 'TileL2' gets the hint 'TileL' because that entry also supplies the TileL prefab.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Every_error_of_bad_content_is_reported_with_line_and_hint(string caseName)
    {
        // The name comes from the table's own keys, so the indexer finds it.
        var (files, expected) = Cases[caseName];
        // ValidateAll also reports on files that no scene leads to. In "prefab problems" the scene
        // places just Holder, yet errors are expected from A, B and Spawner too; "build order"
        // relies on it to check build.json as well.
        var errors = Inline.Db(files).ValidateAll();
        // Compares the two sequences item by item, so a missing, extra or reordered error fails
        // just like a changed word. The text form joins file, line, JSON path and message, which
        // lets one string check all four.
        Assert.Equal(expected, errors.Select(e => e.ToString()));
    }

    /// <summary>
    /// Covers the two ways to meet the same faults: validation returns them as a list, while
    /// loading refuses the scene and throws them together.
    /// </summary>
    [Fact]
    public void Loading_a_broken_scene_throws_the_whole_report_and_validation_does_not()
    {
        var db = Inline.Db(Scene("""
            {
              "objects": [
                { "components": ["Nope"] },
                { "prefab": "Missing" }
              ]
            }
            """));
        // Takes the scene's name, not its path, and returns normally although the scene is broken.
        Assert.Equal(2, db.ValidateScene("S").Count);

        // The world gets the very database that was just validated, so this also shows that an
        // earlier validation does not use up or hide the errors from a later load.
        using var world = new TestWorld(content: db);
        // Throws passes only for exactly this exception type, not a subclass, and returns the
        // exception so that its contents can be checked.
        var e = Assert.Throws<ContentException>(() => world.Load("S"));
        // Both errors must be in the exception, in document order and with the same text form as
        // in the validation cases above. A caller can thus show the full report after a single
        // failed load.
        Assert.Equal(
            ["scenes/S.json(3): $.objects[0].components[0]: unknown component 'Nope'",
             "scenes/S.json(4): $.objects[1].prefab: unknown prefab 'Missing'"],
            e.Errors.Select(x => x.ToString()));
        // Checks just the count within the message, which leaves the rest of its wording free to
        // change.
        Assert.Contains("2 content errors", e.Message);
    }

    /// <summary>
    /// Goes through three outcomes of one method: a good scene gives its root objects and no
    /// errors, a broken one gives null and its errors, and an unknown name gives null and a single
    /// error. None of them throws, unlike loading into a world.
    /// </summary>
    [Fact]
    public void A_scene_built_detached_gives_its_named_tree_or_the_reasons_it_cannot()
    {
        var db = Inline.Db(
            ("scenes/Board.json", """{ "objects": [{ "name": "Tiles01", "children": [{ "name": "T11" }, { "name": "T21" }] }, { "name": "Exit" }] }"""),
            Scene("""{ "objects": [{ "components": ["Nope"] }] }"""));

        var roots = db.BuildDetached("Board", out var none);
        // Empty although S in the same database is broken: the faults of a scene that was not
        // asked for do not leak into this result.
        Assert.Empty(none);
        Assert.NotNull(roots);
        // The roots come back in the order the file lists them, so indexing roots[0] below
        // reliably means Tiles01.
        Assert.Equal(["Tiles01", "Exit"], roots.Select(r => r.Name));
        // The path starts at the root object's own name and joins the levels with '/', and it
        // works here although the tree belongs to no scene.
        Assert.Equal(["Tiles01/T11", "Tiles01/T21"], roots[0].Transform.Children.Select(c => c.GameObject.Path));
        Assert.Null(roots[0].Scene); // never live

        // A broken scene gives null rather than a partial tree, so a caller has to check the
        // result before using it; the reasons arrive through the out parameter.
        Assert.Null(db.BuildDetached("S", out var broken));
        Assert.Equal(["scenes/S.json(1): $.objects[0].components[0]: unknown component 'Nope'"], broken.Select(e => e.ToString()));
        // An unknown name takes the same route as broken content: null plus an error, not an
        // exception. 'Bord' is close enough to 'Board' to earn a hint.
        Assert.Null(db.BuildDetached("Bord", out var missing));
        // Single fails unless there is exactly one error and then returns it. Just its message is
        // examined, so this sets no expectation for the file, line or path of an error about a
        // scene that does not exist.
        Assert.Contains("unknown scene 'Bord' (did you mean 'Board'?)", Assert.Single(missing).Message);
    }
}
