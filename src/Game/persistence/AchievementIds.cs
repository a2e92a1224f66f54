namespace Shiftwood.Game;

/// <summary>
/// The game service's identifiers of the 18 achievements. The values are the ones registered for
/// this game; the names are what the code grants. Incremental ones: hi_everyone and
/// mushroom_tapper complete in 10 service steps, the four tree and light ones in 20.
/// </summary>
public static class AchievementIds
{
    public const string achievement_fast_learner = "ox9yimTcfipZGnzPbD";
    public const string achievement_hi_everyone = "FDyFKm51zfFoWbSrHA";
    public const string achievement_mushroom_tapper = "E56yUhQqg0eyN1ygQd";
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
    public const string achievement_lemesh_tamer = "oFZEYjyhgLUCPiUCGU";
    public const string achievement_out_of_the_woods = "fT7EKz0xDodmdChgnU";
    public const string achievement_into_the_light = "aTMN6bPx1BHf9VWMG0";
    public const string achievement_into_the_woods = "TKmGouHyVHPmasNs6f";
    public const string achievement_into_the_abyss = "Vu76zoOsfJAVxZ8V2u";
}
