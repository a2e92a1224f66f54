/*
 * Checks the mapping between C# objects and JSON text in both directions. Everything collects the
 * supported field kinds with non-zero defaults, so a test can tell a value read from the text from
 * one left untouched. Round trips often compare the JSON written before and after reading, which
 * covers all written fields at once. Other tests pin the exact text of save data, the handling of
 * partial or malformed input, and the limits on types and nesting.
 */
using System.Globalization;

namespace Shiftwood.Engine.Tests.Storage;

public sealed class JsonRecordTests
{
    /// <summary>
    /// The gap between the values shows that an enum is written by its number and not by its
    /// position.
    /// </summary>
    public enum Mood { Calm = 0, Angry = 7 }

    public sealed class Inner
    {
        public int a = 5;
        public string b = "dflt";
    }

    public struct Pair
    {
        public int p;
        public int q;
    }

    /// <summary>
    /// The initializers act as the defaults for absent keys. The last fields cover the selection
    /// rules: a [NonSerialized] or readonly field is left out, while a private field marked
    /// [SerializeField] is written under its own name.
    /// </summary>
    public sealed class Everything
    {
        public int i = -3;
        /// <summary>
        /// 2 to the power of 40 does not fit in an int, so narrowing the value on the way would
        /// show.
        /// </summary>
        public long l = 1L << 40;
        public float f = 0.25f;
        public double d = 0.1;
        public bool flag = true;
        public string? s = "text";
        public Mood mood = Mood.Angry;
        public Vector2 v2 = new(1, 2);
        public Vector3 v3 = new(1, 2, 3);
        public Vector2Int cell = new(4, -5);
        public int[] ints = [1, 2];
        public List<string> names = ["x"];
        public Inner inner = new();
        public Pair pair = new() { p = 1, q = 2 };
        public List<Inner> inners = [];
        [NonSerialized] public int skipped = 99;
        [SerializeField] private int _hidden = 11;
        public readonly int fixedValue = 1;
        public int Hidden { get => _hidden; set => _hidden = value; }
    }

    [Fact]
    public void Empty_save_document_is_exactly_the_bare_wrapper_and_reads_back_empty()
    {
        Assert.Equal("""{"SaveSlots":[]}""", JsonRecord.ToJson(new SlotWrapper()));
        Assert.Empty(JsonRecord.FromJson<SlotWrapper>("""{"SaveSlots":[]}""").SaveSlots);
    }

    /// <summary>
    /// Fields that were never set are still written with their defaults, so a slot has the same
    /// keys in the same order whatever its contents. The quotes in the device name must be escaped
    /// as \" in the text.
    /// </summary>
    [Fact]
    public void Save_slot_keys_follow_declaration_order_and_round_trip()
    {
        var doc = new SlotWrapper
        {
            SaveSlots =
            [
                new SaveSlot { saveSlot = 4242, dateTime = "15/01/2026 10:30:00", device = "Desk \"A\"", mainProgress = 3, midLevelProgress = 46, deleteFlag = true },
                new SaveSlot { saveSlot = 8, lastLevelName = "Level04_1" },
            ],
        };
        string json = JsonRecord.ToJson(doc);
        Assert.Equal(
            """{"SaveSlots":[{"saveSlot":4242,"dateTime":"15/01/2026 10:30:00","device":"Desk \"A\"","mainProgress":3,"expansionProgress":0,"midLevelProgress":46,"lastLevelName":"Level01_1","lastLevelNameExp":"","deleteFlag":true},"""
            + """{"saveSlot":8,"dateTime":"","device":"","mainProgress":0,"expansionProgress":0,"midLevelProgress":0,"lastLevelName":"Level04_1","lastLevelNameExp":"","deleteFlag":false}]}""",
            json);

        var back = JsonRecord.FromJson<SlotWrapper>(json);
        Assert.Equal(json, JsonRecord.ToJson(back));
        Assert.Equal("Desk \"A\"", back.SaveSlots[0].device);
        Assert.True(back.SaveSlots[0].deleteFlag);
    }

    /// <summary>
    /// The C# components are upper case but the keys are x, y and z. Whole floats are written
    /// without a decimal part, as with -20.
    /// </summary>
    [Fact]
    public void Solutions_write_vectors_with_lowercase_components()
    {
        var all = new AllSolutions
        {
            solutions = [new Solution { levelName = "Level01_1Tiles01", positions = [new Vector3(1.5f, 0, -20)], coordinates = [new Vector2(1, 2)] }],
        };
        string json = JsonRecord.ToJson(all);
        Assert.Equal("""{"solutions":[{"levelName":"Level01_1Tiles01","positions":[{"x":1.5,"y":0,"z":-20}],"coordinates":[{"x":1,"y":2}]}]}""", json);
        var back = JsonRecord.FromJson<AllSolutions>(json);
        Assert.Equal(new Vector3(1.5f, 0, -20), back.solutions[0].positions[0]);
        Assert.Equal(new Vector2(1, 2), back.solutions[0].coordinates[0]);
    }

    [Fact]
    public void Every_supported_field_kind_round_trips_and_skipped_fields_stay_out()
    {
        var e = new Everything
        {
            i = int.MinValue, l = long.MaxValue, f = -1.75f, d = Math.PI, flag = false, s = null, mood = Mood.Calm,
            v2 = new(-0.5f, 8), v3 = new(7, 8, 9), cell = new(-1, 2), ints = [], names = ["é", "العربية", "a\"b\n\u0001"],
            inner = new Inner { a = 1, b = "z" }, pair = new Pair { p = -1, q = 9 }, inners = [new Inner { a = 2 }, new Inner { b = "q" }], skipped = 0, Hidden = 12,
        };
        string json = JsonRecord.ToJson(e);
        Assert.DoesNotContain("skipped", json);
        Assert.DoesNotContain("fixedValue", json);
        Assert.Contains("\"_hidden\":12", json);
        Assert.Contains("\"mood\":0", json);
        Assert.Contains("\"s\":null", json);
        Assert.Contains("العربية", json); // non-ASCII stays readable in the files

        var back = JsonRecord.FromJson<Everything>(json);
        Assert.Equal(json, JsonRecord.ToJson(back));
        // The source object had 0 here, so reading 99 proves that the value came from the
        // initializer and not from the text.
        Assert.Equal(99, back.skipped); // not in the text: keeps its default
        Assert.Null(back.s);
        Assert.Equal(["é", "العربية", "a\"b\n\u0001"], back.names);
        Assert.Equal(12, back.Hidden);
        Assert.Equal(long.MaxValue, back.l);
        Assert.Equal((-1, 9), (back.pair.p, back.pair.q));
    }

    /// <summary>
    /// Nested classes and plain structs keep the defaults of absent members: pair with only q = 5
    /// reads 1,5. Vectors do not: v3 with only y = 9 reads 0/9/0. A repeated key takes its last
    /// value, 3.0 is accepted for an int, and an explicit null replaces the default.
    /// </summary>
    public static TheoryData<string, string> ReadCases => new()
    {
        // text → what the record reads as (a few fields, compared as text)
        { """{}""", "i=-3 s=text inner.a=5 inner.b=dflt v3=1/2/3 ints=1,2 pair=1,2" },
        { """{"i":4,"unknown":{"deep":[1,2,{"x":1}]},"other":"x"}""", "i=4 s=text inner.a=5 inner.b=dflt v3=1/2/3 ints=1,2 pair=1,2" },
        { """{"inner":{"b":"set"},"pair":{"q":5}}""", "i=-3 s=text inner.a=5 inner.b=set v3=1/2/3 ints=1,2 pair=1,5" },
        { """{"v3":{"y":9}}""", "i=-3 s=text inner.a=5 inner.b=dflt v3=0/9/0 ints=1,2 pair=1,2" },
        { """{"i":3.0,"s":null,"ints":null}""", "i=3 s=(null) inner.a=5 inner.b=dflt v3=1/2/3 ints=(null) pair=1,2" },
        { """{"i":1,"i":2,"ints":[]}""", "i=2 s=text inner.a=5 inner.b=dflt v3=1/2/3 ints= pair=1,2" },
    };

    [Theory]
    [MemberData(nameof(ReadCases))]
    public void Absent_fields_keep_defaults_and_unknown_keys_are_ignored(string json, string expected)
    {
        var e = JsonRecord.FromJson<Everything>(json);
        // Invariant formatting keeps the comparison text the same under a culture with a decimal
        // comma.
        string got = string.Create(CultureInfo.InvariantCulture,
            $"i={e.i} s={e.s ?? "(null)"} inner.a={e.inner.a} inner.b={e.inner.b} v3={e.v3.X}/{e.v3.Y}/{e.v3.Z} ints={(e.ints == null ? "(null)" : string.Join(",", e.ints))} pair={e.pair.p},{e.pair.q}");
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Broken syntax, empty text and a root of the wrong kind are reported at the root, $.
    /// Well-formed text with an unsuitable value names the exact field, with list indices from
    /// zero: the second bad item gives $.inners[1].a. Out-of-range numbers are refused and not
    /// wrapped or made infinite: 3000000000 exceeds int.MaxValue, and 1e39 exceeds the largest
    /// float.
    /// </summary>
    [Theory]
    [InlineData("", "$")]
    [InlineData("   ", "$")]
    [InlineData("not json", "$")]
    [InlineData("""{"i":1""", "$")]
    [InlineData("""{"SaveSlots":[{"saveSlot":1},{"saveSl""", "$")]
    [InlineData("""[1,2]""", "$")]
    [InlineData("""{"i":"4"}""", "$.i")]
    [InlineData("""{"i":1.5}""", "$.i")]
    [InlineData("""{"i":3000000000}""", "$.i")]
    [InlineData("""{"f":1e39}""", "$.f")]
    [InlineData("""{"flag":1}""", "$.flag")]
    [InlineData("""{"inner":[]}""", "$.inner")]
    [InlineData("""{"inners":[{"a":1},{"a":true}]}""", "$.inners[1].a")]
    [InlineData("""{"v3":{"x":"left"}}""", "$.v3.x")]
    [InlineData("""{"cell":{"x":0.5}}""", "$.cell.x")]
    [InlineData("""{"mood":"Calm"}""", "$.mood")]
    [InlineData("""{"s":"\ud800"}""", "$.s")]
    public void Unreadable_text_throws_one_exception_type_naming_the_place(string json, string path)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Everything>(json));
        Assert.Equal(path, e.JsonPath);
    }

    /// <summary>
    /// An array is a valid root when the requested type is a list, though it is refused for a
    /// single record. Items follow the same rules as nested records: absent keys keep their
    /// defaults and unknown ones are skipped.
    /// </summary>
    [Fact]
    public void A_list_of_records_reads_from_text_written_elsewhere()
    {
        var list = JsonRecord.FromJson<List<AchievementSave>>("""[{"achievementID":"CgkI0a1b2c3d4e5f6A","progress":40,"android":true},{"progress":7,"later":"field"}]""");
        Assert.Equal(2, list.Count);
        Assert.Equal(("CgkI0a1b2c3d4e5f6A", 40, true), (list[0].achievementID, list[0].progress, list[0].android));
        Assert.Equal(("", 7, false), (list[1].achievementID, list[1].progress, list[1].android));
    }

    /// <summary>
    /// Includes the extremes, the smallest positive float, negative zero and the three values that
    /// JSON numbers cannot express.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.1f, 1f / 3f, -2.5e-7f, float.MaxValue, float.MinValue, float.Epsilon, 16777215f, 123456.789f, -0f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_read_back_to_the_same_bits_whatever_the_culture(float value)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE"); // decimal comma must not leak in
        try
        {
            var e = new Everything { f = value, d = value, v3 = new Vector3(value, 0, value), v2 = new Vector2(0, value) };
            string json = JsonRecord.ToJson(e);
            var back = JsonRecord.FromJson<Everything>(json);
            // Comparing bits is stricter than comparing values: -0 equals 0 by value but differs
            // in its sign bit.
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.f));
            Assert.Equal(BitConverter.DoubleToInt64Bits(value), BitConverter.DoubleToInt64Bits(back.d));
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.v3.Z));
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.v2.Y));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// Unlike FromJson, this fills an existing object. The nested object is updated in place, so
    /// references held elsewhere stay valid, and its absent key b keeps its current value, not the
    /// class default.
    /// </summary>
    [Fact]
    public void Overwrite_replaces_only_the_keys_present()
    {
        var e = new Everything { i = 1, s = "keep", inner = new Inner { a = 10, b = "keep" } };
        var innerBefore = e.inner;
        JsonRecord.FromJsonOverwrite("""{"i":2,"inner":{"a":20}}""", e);
        Assert.Equal((2, "keep", 20, "keep"), (e.i, e.s, e.inner.a, e.inner.b));
        Assert.Same(innerBefore, e.inner);
    }

    /// <summary>
    /// A type that refers to itself: mapping the type must not recurse without end, even though the
    /// data may end in null.
    /// </summary>
    public sealed class Node
    {
        public string name = "";
        public Node? next;
    }

    public sealed class WithDictionary
    {
        public int ok;
        public Dictionary<string, int> table = new();
    }

    [Fact]
    public void A_record_that_contains_itself_maps_but_a_cycle_fails_cleanly()
    {
        var chain = new Node { name = "a", next = new Node { name = "b", next = new Node { name = "c" } } };
        string json = JsonRecord.ToJson(chain);
        Assert.Equal("""{"name":"a","next":{"name":"b","next":{"name":"c","next":null}}}""", json);
        Assert.Equal("c", JsonRecord.FromJson<Node>(json).next!.next!.name);

        var loop = new Node { name = "loop" };
        // The object graph is now endless. A depth limit has to turn that into an ordinary
        // exception, because a stack overflow would end the process.
        loop.next = loop;
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.ToJson(loop));
        Assert.Contains("deeper than", e.Message);
    }

    /// <summary>
    /// An unsupported field type is a mistake in the record type and not in the data, so it raises
    /// NotSupportedException instead of JsonRecordException. The message gives type and field.
    /// </summary>
    [Fact]
    public void A_field_type_without_a_mapping_is_refused_by_name()
    {
        var e = Assert.Throws<NotSupportedException>(() => JsonRecord.ToJson(new WithDictionary()));
        Assert.Contains("WithDictionary.table", e.Message);
    }
}
