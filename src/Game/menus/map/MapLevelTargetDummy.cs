namespace Shiftwood.Game;

/// <summary>
/// Marks the hero's walk target of one map level. The targets sit under "LevelTargets", named
/// like their level's marker and in the same order; the marker finds its target by that name.
/// </summary>
public sealed class MapLevelTargetDummy : Behaviour
{
}
