using System.Text.Json;

namespace Shiftwood.Game;

/// <summary>
/// The steps that finish one scene from a fresh profile, in the player's own terms, as
/// "solutions/&lt;Scene&gt;.json" holds them; the file is named after its scene. The replay plays
/// <see cref="Actions"/>; the shortest-solution search reads <see cref="Goal"/> and checks
/// <see cref="Moves"/>. Loading checks every name against the scenes it plays in (see <see cref="SolutionLoader"/>).
/// </summary>
[ContentAsset("solutions")]
public sealed class LevelSolution : INamedAsset, ILinkedAsset
{
    public const string Folder = "solutions";

    public required string Name { get; init; }
    /// <summary>The scene the solution finishes (the file's name).</summary>
    public string Scene => Name;
    public string File => $"{Folder}/{Name}.json";
    public required SolutionStart Start { get; init; }
    public required SolutionGoal Goal { get; init; }
    public required IReadOnlyList<SolutionMove> Moves { get; init; }
    public required IReadOnlyList<SolutionAction> Actions { get; init; }
    public required SolutionExpect Expect { get; init; }

    /// <summary>The content loader's entry point; the reading and its checks are <see cref="SolutionLoader"/>'s.</summary>
    public static LevelSolution? Parse(string name, JsonElement root, ContentReport report) => SolutionLoader.Parse(name, root, report);

    void ILinkedAsset.LinkAssets(IAssetLookup lookup, ContentReport report)
    {
        if (lookup is ContentDatabase db) SolutionLoader.CheckNames(this, db, report);
    }
}
