namespace Shiftwood.Engine.Tests.Content.Right;

/// <summary>Shares its simple name with Left.ContentTwin, so content must write the full name.</summary>
public sealed class ContentTwin : Component
{
    public int side = 2;
}
