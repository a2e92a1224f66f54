using System.Globalization;

namespace Shiftwood.Game;

/// <summary>
/// A save slot field a solution writes or expects, by the slot's own field names ("mainProgress",
/// "lastLevelName", "midLevelProgress", …); "checkPoint" is the solution files' name for
/// "midLevelProgress", the checkpoint inside a multi-scene level.
/// </summary>
public readonly record struct SlotValue(int? Number, string? Text)
{
    public const string CheckPoint = "checkPoint";

    /// <summary>Fields of <see cref="SaveSlot"/> a solution may name, with their kind (true: a number).</summary>
    public static readonly IReadOnlyDictionary<string, bool> Fields = new Dictionary<string, bool>(StringComparer.Ordinal)
    {
        ["mainProgress"] = true,
        ["expansionProgress"] = true,
        ["midLevelProgress"] = true,
        [CheckPoint] = true,
        ["lastLevelName"] = false,
        ["lastLevelNameExp"] = false,
    };

    /// <summary>The field's value in a slot; throws for a name outside <see cref="Fields"/>.</summary>
    public static SlotValue Of(SaveSlot slot, string field) => field switch
    {
        "mainProgress" => new(slot.mainProgress, null),
        "expansionProgress" => new(slot.expansionProgress, null),
        "midLevelProgress" or CheckPoint => new(slot.midLevelProgress, null),
        "lastLevelName" => new(null, slot.lastLevelName),
        "lastLevelNameExp" => new(null, slot.lastLevelNameExp),
        _ => throw new ArgumentException($"SlotValue.Of: '{field}' is no save slot field a solution may name", nameof(field)),
    };

    /// <summary>Writes the value into the slot's field; throws for a name outside <see cref="Fields"/>.</summary>
    public void WriteTo(SaveSlot slot, string field)
    {
        switch (field)
        {
            case "mainProgress": slot.mainProgress = Number ?? 0; break;
            case "expansionProgress": slot.expansionProgress = Number ?? 0; break;
            case "midLevelProgress" or CheckPoint: slot.midLevelProgress = Number ?? 0; break;
            case "lastLevelName": slot.lastLevelName = Text ?? ""; break;
            case "lastLevelNameExp": slot.lastLevelNameExp = Text ?? ""; break;
            default: throw new ArgumentException($"SlotValue.WriteTo: '{field}' is no save slot field a solution may name", nameof(field));
        }
    }

    public override string ToString() => Number is { } n ? n.ToString(CultureInfo.InvariantCulture) : $"\"{Text}\"";
}
