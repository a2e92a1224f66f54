namespace Shiftwood.Engine;

/// <summary>One problem in a content file: where it is (file, JSON path, line) and what is wrong.</summary>
public sealed record DataError(string File, string JsonPath, int Line, string Message)
{
    public override string ToString() => $"{File}({Line}): {JsonPath}: {Message}";
}

/// <summary>Thrown when content with errors is loaded; carries the whole report of the file(s).</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<DataError> errors)
        : base(errors.Count == 1 ? errors[0].ToString() : $"{errors.Count} content errors:\n" + string.Join("\n", errors))
        => Errors = errors;

    public IReadOnlyList<DataError> Errors { get; }
}

/// <summary>
/// Collects the errors of one content file. Parsers report by JSON path (for example
/// "$.states[2].transitions[0].to"); the loader fills in line numbers from its own index.
/// </summary>
public sealed class ContentReport
{
    private readonly List<DataError> _errors = new();

    public ContentReport(string file, Func<string, int>? lineOf = null)
    {
        File = file;
        LineOf = lineOf;
    }

    /// <summary>Path of the file relative to the content folder ("scenes/Level01_1.json").</summary>
    public string File { get; }
    public Func<string, int>? LineOf { get; set; }
    public IReadOnlyList<DataError> Errors => _errors;
    public bool HasErrors => _errors.Count > 0;

    public void Error(string jsonPath, string message) =>
        _errors.Add(new DataError(File, jsonPath, LineOf?.Invoke(jsonPath) ?? 0, message));

    /// <summary>An "unknown name" error with the closest known name as a hint.</summary>
    public void UnknownName(string jsonPath, string what, string name, IEnumerable<string> known)
    {
        var best = DidYouMean.Closest(name, known);
        Error(jsonPath, best == null ? $"unknown {what} '{name}'" : $"unknown {what} '{name}' (did you mean '{best}'?)");
    }

    public void AddRange(IEnumerable<DataError> errors) => _errors.AddRange(errors);
}

/// <summary>
/// Marks a class as a kind of asset loaded from <c>content/&lt;Folder&gt;/&lt;Name&gt;.json</c> and
/// referenced by name from scenes. The class provides
/// <c>public static T Parse(string name, System.Text.Json.JsonElement root, ContentReport report)</c>,
/// which reports problems and returns the asset (or null when it cannot be built).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentAssetAttribute(string folder) : Attribute
{
    public string Folder { get; } = folder;
}

/// <summary>Something scenes refer to by name (animator controllers, timelines, materials, clips, prefabs).</summary>
public interface INamedAsset
{
    string Name { get; }
}

/// <summary>"Did you mean" hints for near-miss names (edit distance, case-insensitive).</summary>
public static class DidYouMean
{
    public static string? Closest(string name, IEnumerable<string> known)
    {
        string? best = null;
        int bestD = int.MaxValue;
        foreach (var k in known)
        {
            int d = Distance(name.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestD) { bestD = d; best = k; }
        }
        int limit = Math.Max(2, name.Length / 3);
        return bestD <= limit ? best : null;
    }

    public static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }
}

/// <summary>
/// Marks a non-public field or a property that scene data may set (public fields are settable
/// without it). The name in the scene is the member's name.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>
/// Supplies named assets that do not come from a content folder (primitive meshes, built-in
/// materials). Implementations with a parameterless constructor are found in loaded assemblies
/// and registered once; others register with <see cref="ContentDatabase.RegisterAssetResolver(IAssetResolver)"/>.
/// Scenes then name such assets by plain string in fields of <see cref="AssetType"/>.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The field type this resolver serves (for example <c>Mesh</c>).</summary>
    Type AssetType { get; }

    /// <summary>Every name it knows, for validation and "did you mean" hints.</summary>
    IEnumerable<string> Names { get; }

    /// <summary>The asset with this name, or null when there is none.</summary>
    object? Resolve(string name);
}

/// <summary>Finds other assets by name while one is being loaded.</summary>
public interface IAssetLookup
{
    T? Find<T>(string name) where T : class;
    IReadOnlyList<string> NamesOf<T>() where T : class;
}

/// <summary>
/// An asset that refers to other assets by name (an override set to its base controller). The
/// loader calls <see cref="LinkAssets"/> right after parsing, reporting into the same file's report.
/// </summary>
public interface ILinkedAsset
{
    void LinkAssets(IAssetLookup lookup, ContentReport report);
}
