namespace Shiftwood.Game;

/// <summary>How a level shows on the world map during one visit.</summary>
public enum MapLevelState
{
    /// <summary>Won before: open to play again.</summary>
    Finished,
    /// <summary>The newest open level, the one to play next.</summary>
    Next,
    /// <summary>Beyond the slot's progress.</summary>
    Locked,
    /// <summary>Its scene is not in the build yet, so it stays shut whatever the progress.</summary>
    Closed,
}
