namespace Shiftwood.Game;

/// <summary>
/// Converts between the save document text and its array of slots. The document is the object
/// {"SaveSlots":[...]}; the empty one is exactly <see cref="EmptyDocument"/>.
/// </summary>
public static class JsonHelper
{
    public const string EmptyDocument = "{\"SaveSlots\":[]}";

    /// <summary>The document text of <paramref name="array"/> (compact, keys in field order).</summary>
    public static string ToJson<T>(T[] array) => JsonRecord.ToJson(new Wrapper<T> { SaveSlots = array });

    /// <summary>
    /// The slots of a document; null for absent or empty text and for text that does not parse,
    /// because an unreadable document must read as "no data", never as a crash.
    /// </summary>
    public static T[]? FromJson<T>(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonRecord.FromJson<Wrapper<T>>(text)?.SaveSlots;
        }
        catch (JsonRecordException e)
        {
            Log.Warning("game.save", "save data could not be read: " + e.Message);
            return null;
        }
    }
}
