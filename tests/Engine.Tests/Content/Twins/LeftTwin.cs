namespace Shiftwood.Engine.Tests.Content.Left;

/// <summary>Shares its simple name with Right.ContentTwin, so content must write the full name.</summary>
public sealed class ContentTwin : Component
{
    public int side = 1;
}
