/*
 * Builds worlds from inline JSON and reads back the fields of the components they create. The
 * tests cover the conversion of each written form, the defaults that survive when a key is absent,
 * members that content may not set, class names shared by two types, and the independence of two
 * copies of one prefab. Most go through TestWorld and inspect live objects; the one on forbidden
 * members only validates the content and reads the error list.
 */
namespace Shiftwood.Engine.Tests.Content;

/// <summary>Every kind of value a scene can write lands in the field as written; silence keeps the initialiser.</summary>
public sealed class ContentValueTests
{
    [Fact]
    public void Every_value_kind_reaches_its_field()
    {
        using var world = TestWorld.FromJson("""
            {
              "objects": [
                { "name": "V", "tag": "Player", "layer": 13, "active": true,
                  "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
                  "components": [{ "ContentValues": {
                    "flag": true, "count": -4, "big": 9000000000, "small": 255, "speed": 0.25, "precise": 0.1,
                    "label": "hello", "letter": "Q",
                    "facing": "West", "sides": ["Left", "Top"], "maybe": "East",
                    "v2": [1, 2], "v3": { "x": 1, "z": 3 }, "v4": [1, 2, 3, 4],
                    "turn": [90, 0, 0],
                    "tint": "#FF8000", "shade": [0.5, 0.25, 0, 0.5],
                    "cell": [3, -2], "mask": 8192, "layers": [0, 13], "pair": [4, 5],
                    "numbers": [3, 1, 2], "names": ["a", "b"], "points": [[1, 0, 0], [0, 1, 0]],
                    "span": { "from": 1, "to": 2 },
                    "board": { "label": "top", "limits": [[1, 7], [2, 6]] },
                    "boards": [{ "size": 1 }, { "label": "second" }],
                    "hidden": 42, "Speedy": 1.5
                  } }]
                }
              ]
            }
            """);
        var go = world.Get("V");
        var v = go.GetComponent<ContentValues>()!;

        Assert.Equal(("Player", 13), (go.Tag, go.Layer));
        Assert.Equal(new Vector3(1, 2, 3), go.Transform.LocalPosition);
        // A single number for scale spreads to the three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2, 2, 2), go.Transform.LocalScale);
        // Angles pass through a quaternion and back, so they are compared to three decimals
        // instead of exactly.
        Assert.Equal(90f, go.Transform.LocalEulerAngles.Y, 3);

        Assert.True(v.flag);
        // The values sit at type limits on purpose: 9000000000 does not fit an int and 255 is the
        // largest byte. The exact match on 0.1 would fail if the double had been read through a
        // float.
        Assert.Equal((-4, 9000000000L, (byte)255, 0.25f, 0.1), (v.count, v.big, v.small, v.speed, v.precise));
        Assert.Equal(("hello", 'Q'), (v.label, v.letter));
        // The names listed for a flags enum are combined with OR, and a nullable enum takes a
        // plain name.
        Assert.Equal((Facing.West, Sides.Left | Sides.Top, (Facing?)Facing.East), (v.facing, v.sides, v.maybe));
        Assert.Equal(new Vector2(1, 2), v.v2);
        // The object form may omit an axis; y was not written and is expected to be 0.
        Assert.Equal(new Vector3(1, 0, 3), v.v3);
        Assert.Equal(new Vector4(1, 2, 3, 4), v.v4);
        Assert.Equal(90f, Quat.ToEuler(v.turn).X, 3);
        // Hex pairs are divided by 255: FF gives 1, 80 gives 128/255 and 00 gives 0. With no
        // fourth pair, alpha is 1.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 1f), v.tint);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), v.shade);
        Assert.Equal(new Vector2Int(3, -2), v.cell);
        Assert.Equal(8192, v.mask.Value);
        // A mask written as a number is taken as raw bits (8192 above), but a list holds layer
        // indices: [0, 13] becomes 1<<0 | 1<<13, which is 1 | 8192.
        Assert.Equal(1 | 8192, v.layers.Value);
        Assert.Equal((4, 5), v.pair);
        Assert.Equal([3, 1, 2], v.numbers);
        Assert.Equal(["a", "b"], v.names);
        Assert.Equal([Vector3.UnitX, Vector3.UnitY], v.points);
        Assert.Equal((1f, 2f), (v.span.from, v.span.to));
        Assert.Equal([new Vector2(1, 7), new Vector2(2, 6)], v.board.limits);
        // Each list element starts from its own initialisers: the first names only size and keeps
        // the label "board", the second names only label and keeps size 3.
        Assert.Equal([(1, "board"), (3, "second")], v.boards.Select(b => (b.size, b.label)));
        // Hidden is read through its getter here, while the scene wrote it under the key "hidden".
        Assert.Equal((42, 1.5f), (v.Hidden, v.Speedy));
    }

    [Fact]
    public void Fields_a_scene_leaves_out_keep_their_initialisers_and_records_merge()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [{ "name": "V", "components": [{ "ContentValues": { "board": { "label": "named" } } }] }] }
            """);
        var v = world.Get("V").GetComponent<ContentValues>()!;

        // None of these keys appear in the scene, so the values come from the initialisers in
        // ContentValues.
        Assert.Equal((7, 2.5f, "default", Facing.South, Color.White), (v.count, v.speed, v.label, v.facing, v.tint));
        Assert.Equal(1, v.Hidden);
        Assert.Equal(5, v.runtimeOnly);
        // The initialiser made the record with size 5; the scene named only its label.
        Assert.Equal(("named", 5), (v.board.label, v.board.size));
    }

    [Theory]
    [InlineData("runtimeOnly")]   // [NonSerialized]: runtime state, not content
    [InlineData("Hidden")]        // a getter without [SerializeField]
    public void Members_content_may_not_set_are_unknown(string field)
    {
        // In this $$ raw string only the doubled braces around field interpolate; single braces
        // are literal JSON.
        var db = Inline.Db(("scenes/S.json", $$"""{ "objects": [{ "components": [{ "ContentValues": { "{{field}}": 1 } }] }] }"""));
        // Validation collects errors without throwing, and exactly one is expected, so the bad key
        // must not trigger follow-up errors.
        var error = Assert.Single(db.ValidateAll());
        Assert.StartsWith($"unknown field '{field}' on ContentValues", error.Message);
    }

    [Fact]
    public void Behaviours_take_enabled_and_the_full_name_settles_an_ambiguous_class()
    {
        // Two classes are called ContentTwin, so the name needs a namespace. The first twin is
        // written in full, the second only with the last namespace segment, "Left", which is
        // enough to tell them apart.
        using var world = TestWorld.FromJson("""
            { "objects": [{ "name": "V", "components": [
                { "ContentValues": { "enabled": false } },
                { "Shiftwood.Engine.Tests.Content.Right.ContentTwin": {} },
                { "Left.ContentTwin": { "side": 9 } }
            ] }] }
            """);
        var go = world.Get("V");
        Assert.False(go.GetComponent<ContentValues>()!.Enabled);
        // The empty record leaves Right's initialiser of 2 in place; Left's twin below has its 1
        // replaced by 9.
        Assert.Equal(2, go.GetComponent<Right.ContentTwin>()!.side);
        Assert.Equal(9, go.GetComponent<Left.ContentTwin>()!.side);
    }

    [Fact]
    public void Each_object_gets_its_own_arrays_and_records()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [
                { "prefab": "P", "name": "A" },
                { "prefab": "P", "name": "B" }
            ] }
            """, ("P", """{ "components": [{ "ContentValues": { "numbers": [1, 2], "names": ["x"], "board": { "size": 2 } } }] }"""));
        var a = world.Get("A").GetComponent<ContentValues>()!;
        var b = world.Get("B").GetComponent<ContentValues>()!;

        // Writing through A reveals sharing: if the prefab's array, list or record were handed to
        // both objects, B would show 99, "y" or 8.
        a.numbers[0] = 99;
        a.names.Add("y");
        a.board.size = 8;
        Assert.Equal([1, 2], b.numbers);
        Assert.Equal(["x"], b.names);
        Assert.Equal(2, b.board.size);
    }
}
