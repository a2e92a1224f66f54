using System.Text.Json;

namespace Shiftwood.Game;

/// <summary>
/// What the level tools read from a scene's solution file ("solutions/&lt;Scene&gt;.json"): the goal the
/// search looks for, the shipped shortest moves, and the scene the game goes to at the end.
/// </summary>
public sealed record SolverSolution(SolutionGoal Goal, IReadOnlyList<string> Moves, string? LeadsTo)
{
    private static readonly JsonDocumentOptions Jsonc = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The solution of <paramref name="scene"/>, or null when the content has none; a file without a goal is a <see cref="SolverException"/>.</summary>
    public static SolverSolution? Find(ContentDatabase content, string scene)
    {
        string file = $"solutions/{scene}.json";
        var bytes = content.Files.Read(file);
        if (bytes == null) return null;
        using var doc = JsonDocument.Parse(bytes, Jsonc);
        var root = doc.RootElement;
        if (!root.TryGetProperty("goal", out var g) || g.ValueKind != JsonValueKind.Object || !g.TryGetProperty("kind", out var kind))
            throw new SolverException($"{file}: $.goal: the solution names no goal kind");
        var goal = new SolutionGoal(kind.GetString() ?? "", Text(g, "from"), Text(g, "to"), Text(g, "target"));
        var moves = new List<string>();
        if (root.TryGetProperty("moves", out var m) && m.ValueKind == JsonValueKind.Array)
            foreach (var e in m.EnumerateArray()) moves.Add(e.GetString() ?? "");
        string? leadsTo = root.TryGetProperty("expect", out var ex) && ex.ValueKind == JsonValueKind.Object ? Text(ex, "scene") : null;
        return new SolverSolution(goal, moves, leadsTo);
    }

    private static string? Text(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
