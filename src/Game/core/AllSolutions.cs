namespace Shiftwood.Game;

/// <summary>The debug solver's file "GodModeSolutions.txt": every level's recorded solutions.</summary>
[Serializable]
public sealed class AllSolutions
{
    public Solution[] solutions = [];
}
