namespace Shiftwood.Engine;

/// <summary>What a curve returns outside its first and last key.</summary>
public enum CurveWrapMode
{
    /// <summary>Holds the end value.</summary>
    Clamp,
    /// <summary>Repeats the keyed range.</summary>
    Loop,
    /// <summary>Runs the keyed range back and forth.</summary>
    PingPong,
}
