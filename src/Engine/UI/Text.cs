namespace Shiftwood.Engine;

/// <summary>A plain text widget: what is set is what is shown, angle brackets included.</summary>
public sealed class Text : TextGraphic
{
    public override bool IsRich => false;
}
