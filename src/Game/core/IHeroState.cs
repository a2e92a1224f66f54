namespace Shiftwood.Game;

/// <summary>
/// What the tile input asks of the hero on "Player" before it accepts a swipe or a drag: she must not
/// be walking and must carry her staff. The hero's component implements it; a scene without a hero
/// (or whose hero was destroyed) lets tile input through.
/// </summary>
public interface IHeroState
{
    /// <summary>The hero walks to a tapped point.</summary>
    bool Walking { get; }
    /// <summary>The hero has put her staff down (her <c>noStap</c> flag).</summary>
    bool NoStap { get; }
}

/// <summary>The frog of the lily-pad levels, on "Frog": tile input waits while it jumps.</summary>
public interface IFrogState
{
    bool Jumping { get; }
}

/// <summary>A water channel as the surface fade reads it: whether the water stands up in it.</summary>
public interface IWaterState
{
    bool WaterUp { get; }
}
