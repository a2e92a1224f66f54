namespace Shiftwood.Engine;

/// <summary>
/// Text that is not JSON, or JSON that does not fit the record type. <see cref="JsonPath"/> says
/// where ("$.SaveSlots[2].mainProgress"); "$" when the text itself does not parse. This is the one
/// exception <see cref="JsonRecord"/> throws for bad input, so callers that fall back to an empty
/// value catch just this.
/// </summary>
public sealed class JsonRecordException : Exception
{
    public JsonRecordException(string jsonPath, string problem, Exception? inner = null)
        : base($"{jsonPath}: {problem}", inner)
    {
        JsonPath = jsonPath;
        Problem = problem;
    }

    public string JsonPath { get; }
    public string Problem { get; }
}
