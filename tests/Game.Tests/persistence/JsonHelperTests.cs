/*
 * Tests the JSON text of the save slots in both directions: JsonHelper's conversion,
 * Saving.GetData on top of it, and the document that Saving writes into the save file. Together
 * they fix the difference between no slots and no readable data, the order of the keys, and the
 * defaults for missing text.
 */
using System.Text.Json;

namespace Shiftwood.Game.Tests.persistence;

public sealed class JsonHelperTests : SaveTestBase
{
    [Fact]
    public void The_empty_document_is_exact_and_reads_back_as_no_slots()
    {
        Assert.Equal("{\"SaveSlots\":[]}", JsonHelper.ToJson(Array.Empty<SaveSlot>()));
        Assert.Empty(JsonHelper.FromJson<SaveSlot>("{\"SaveSlots\":[]}")!);
    }

    /// <summary>
    /// Null means unreadable and differs from an empty result: "{}" lacks the SaveSlots key and
    /// gives null, while an empty SaveSlots array gives zero slots.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"SaveSlots\":[{\"saveSlot\":12,")]
    [InlineData("not json at all")]
    [InlineData("{\"SaveSlots\":\"oops\"}")]
    [InlineData("{}")]
    public void Text_that_is_absent_or_does_not_parse_reads_as_nothing(string? text)
    {
        using var world = NewWorld();
        Assert.Null(JsonHelper.FromJson<SaveSlot>(text));
        Assert.Null(Saving.GetData(text));
    }

    [Fact]
    public void A_document_written_by_the_game_opens_in_a_json_tool_with_the_keys_in_order()
    {
        using var world = NewWorld();
        // Called for its effect: the first read of a store without a document writes the empty
        // one, to which the new slot is then added.
        Saving.GetSaveDataString(false);
        Saving.CreateNewSaveSlot();

        // The file is the store's container; the document is the text under "SaveData".
        using var file = JsonDocument.Parse(File.ReadAllText(world.SaveFilePath()));
        string text = file.RootElement.GetProperty("SaveData").GetString()!;
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(["SaveSlots"], root.EnumerateObject().Select(p => p.Name));
        var slot = Assert.Single(root.GetProperty("SaveSlots").EnumerateArray().ToArray());
        Assert.Equal(
            ["saveSlot", "dateTime", "device", "mainProgress", "expansionProgress", "midLevelProgress", "lastLevelName", "lastLevelNameExp", "deleteFlag"],
            slot.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, slot.GetProperty("saveSlot").ValueKind);
        // The date follows the en-US culture set by SaveTestBase, where a narrow no-break space
        // (U+202F), not a plain one, precedes AM.
        Assert.Equal("1/15/2026 10:30:00\u202FAM", slot.GetProperty("dateTime").GetString());
        Assert.Equal(ThisDevice, slot.GetProperty("device").GetString());
        Assert.Equal("Level01_1", slot.GetProperty("lastLevelName").GetString());
        Assert.Equal(JsonValueKind.False, slot.GetProperty("deleteFlag").ValueKind);
        // The mirror holds the same text.
        Assert.Equal(text, Saving.GetSaveDataString(true));
    }

    [Fact]
    public void Absent_and_null_text_fields_read_as_empty()
    {
        using var world = NewWorld();
        // Covers both routes to an empty string: device is an explicit null, while dateTime and
        // lastLevelNameExp are missing.
        var slots = Saving.GetData("{\"SaveSlots\":[{\"saveSlot\":9,\"device\":null}]}")!;
        var s = Assert.Single(slots);
        Assert.Equal(9, s.saveSlot);
        Assert.Equal("", s.device);
        Assert.Equal("", s.dateTime);
        Assert.Equal("", s.lastLevelNameExp);
        Assert.True(world.Logged("JSON DATA {\"SaveSlots\":[{\"saveSlot\":9,\"device\":null}]}"));
    }
}
