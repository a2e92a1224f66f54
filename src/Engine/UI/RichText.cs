namespace Shiftwood.Engine;

/// <summary>A text widget that reads &lt;b&gt;, &lt;color=…&gt; and &lt;size=…&gt; tags (see <see cref="TextGraphic"/>).</summary>
public sealed class RichText : TextGraphic
{
    public override bool IsRich => true;
}
