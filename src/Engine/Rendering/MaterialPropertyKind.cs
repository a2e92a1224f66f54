namespace Shiftwood.Engine;

/// <summary>What a named material or global shader property holds.</summary>
public enum MaterialPropertyKind
{
    Float,
    Color,
    Vector,
}
