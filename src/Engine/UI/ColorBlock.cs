namespace Shiftwood.Engine;

/// <summary>
/// The tints a button or slider gives its target graphic in each state, and how long (real seconds)
/// it takes to change from one to the next. A class, so a scene that sets only some of them keeps
/// the defaults of the rest.
/// </summary>
[Serializable]
public sealed class ColorBlock
{
    public Color Normal = Color.White;
    public Color Highlighted = new(0.96f, 0.96f, 0.96f, 1f);
    public Color Pressed = new(0.78f, 0.78f, 0.78f, 1f);
    public Color Disabled = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scales every tint (brightens above 1).</summary>
    public float ColorMultiplier = 1f;
    /// <summary>Real seconds a tint change takes; 0 is at once.</summary>
    public float FadeDuration = 0.1f;

    public Color For(SelectionState state)
    {
        var c = state switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        return c * ColorMultiplier;
    }
}
