namespace Shiftwood.Game;

/// <summary>A tile carrying a laser mirror; it moves like any tile, the beam code reads which way the mirror faces.</summary>
public sealed class TileMirror : Tile
{
    public bool mirrorUp;
}
