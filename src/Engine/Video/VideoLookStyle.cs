namespace Shiftwood.Engine;

/// <summary>The procedural animations the host can draw for a video clip.</summary>
public enum VideoLookStyle
{
    /// <summary>A ring of leaves grows from the centre, then the title fades in inside it.</summary>
    Bloom,
    /// <summary>The title's letters sit on tiles that slide into place one after another.</summary>
    Tiles,
    /// <summary>The title slides in from the left over a band of colour and settles.</summary>
    Slide,
    /// <summary>A three-by-three board of tiles slides together, its middle row shifts so the path
    /// joins, a light runs along it and leaves sprout; then the title settles under the board (beside
    /// it on very wide screens).</summary>
    Board,
}
