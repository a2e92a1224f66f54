using System.Reflection;

namespace Shiftwood.Game;

/// <summary>
/// The game service's identifiers of the 18 achievements. The values are the ones registered for
/// this game; the names are what the code grants. Incremental ones: hi_everyone and
/// mushroom_tapper complete in 10 service steps, the four tree and light ones in 20.
/// </summary>
public static class AchievementIds
{
    /// <summary>
    /// Granted by FirstAchievment on every entry of the hero; a repeat finds the existing record
    /// and sets it to 100 again, so no second record appears.
    /// </summary>
    public const string achievement_fast_learner = "ox9yimTcfipZGnzPbD";
    /// <summary>
    /// Each grant sends one service step, while the local record rises by the percent the caller
    /// passes. With 10 steps, 10 percent keeps the two level; 25 would reach 100 locally after 4
    /// grants, with the service at 4 of 10.
    /// </summary>
    public const string achievement_hi_everyone = "FDyFKm51zfFoWbSrHA";
    public const string achievement_mushroom_tapper = "E56yUhQqg0eyN1ygQd";
    /// <summary>
    /// With 20 steps, the matching local percent is 5, since 20 grants of 5 make 100.
    /// </summary>
    public const string achievement_master_decorator = "vpSfF5PH5nLZjMeI8c";
    public const string achievement_all_of_the_lights = "FSmj83LDUL4CsJw24B";
    public const string achievement_say_hi = "ikWMgISuSw8P1FGNmt";
    public const string achievement_bunny_pilot = "jwHsGQeZ52G6SIowp6";
    public const string achievement_green_thumb = "asvorcBqyt1T5AlQzh";
    public const string achievement_bringer_of_spring = "k7Q2bmXkthaYWyv1kK";
    public const string achievement_novice_engineer = "B5oiAKCAAfLesTgcfQ";
    public const string achievement_playing_with_lasers = "gWHHxjZ7GFTjMemb6i";
    public const string achievement_through_the_swamp = "vyQKhVtwu9xaP1Fnd4";
    public const string achievement_all_of_the_gifts = "Nc493WZ0LllvBChfmM";
    /// <summary>
    /// Shown under the title "Creature king tamer", which differs from the constant's name.
    /// </summary>
    public const string achievement_lemesh_tamer = "oFZEYjyhgLUCPiUCGU";
    public const string achievement_out_of_the_woods = "fT7EKz0xDodmdChgnU";
    public const string achievement_into_the_light = "aTMN6bPx1BHf9VWMG0";
    public const string achievement_into_the_woods = "TKmGouHyVHPmasNs6f";
    public const string achievement_into_the_abyss = "Vu76zoOsfJAVxZ8V2u";

    /// <summary>Every achievement as the game service defines it, with the service's step counts.</summary>
    public static readonly IReadOnlyList<AchievementDefinition> Definitions =
    [
        AchievementDefinition.OneShot(achievement_fast_learner, "Fast learner"),
        AchievementDefinition.Incremental(achievement_hi_everyone, 10, "Hi everyone"),
        AchievementDefinition.Incremental(achievement_mushroom_tapper, 10, "Mushroom tapper"),
        AchievementDefinition.Incremental(achievement_master_decorator, 20, "Master decorator"),
        AchievementDefinition.Incremental(achievement_all_of_the_lights, 20, "All of the lights"),
        AchievementDefinition.OneShot(achievement_say_hi, "Say hi"),
        AchievementDefinition.OneShot(achievement_bunny_pilot, "Bunny pilot"),
        AchievementDefinition.Incremental(achievement_green_thumb, 20, "Green thumb"),
        AchievementDefinition.Incremental(achievement_bringer_of_spring, 20, "Bringer of spring"),
        AchievementDefinition.OneShot(achievement_novice_engineer, "Novice engineer"),
        AchievementDefinition.OneShot(achievement_playing_with_lasers, "Playing with lasers"),
        AchievementDefinition.OneShot(achievement_through_the_swamp, "Through the swamp"),
        AchievementDefinition.OneShot(achievement_all_of_the_gifts, "All of the gifts"),
        AchievementDefinition.OneShot(achievement_lemesh_tamer, "Creature king tamer"),
        AchievementDefinition.OneShot(achievement_out_of_the_woods, "Out of the woods"),
        AchievementDefinition.OneShot(achievement_into_the_light, "Into the light"),
        AchievementDefinition.OneShot(achievement_into_the_woods, "Into the woods"),
        AchievementDefinition.OneShot(achievement_into_the_abyss, "Into the abyss"),
    ];

    // Identifier → localization stem, from the constants themselves: achievement_fast_learner is
    // "achievement.fast_learner", so a new constant brings its keys' names with it.
    private static readonly Dictionary<string, string> Stems = typeof(AchievementIds)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(static f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.StartsWith("achievement_", StringComparison.Ordinal))
        .ToDictionary(static f => (string)f.GetRawConstantValue()!, static f => "achievement." + f.Name["achievement_".Length..], StringComparer.Ordinal);

    /// <summary>
    /// The stem of an achievement's localization keys ("achievement.fast_learner"; its texts are
    /// stem + ".name" and stem + ".desc"), or null for an identifier that is not one of the 18.
    /// </summary>
    public static string? LocalizationStem(string id) => Stems.GetValueOrDefault(id);
}
