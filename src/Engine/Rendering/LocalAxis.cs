namespace Shiftwood.Engine;

/// <summary>One of the three axes of an object's own space.</summary>
public enum LocalAxis
{
    X,
    Y,
    Z,
}
