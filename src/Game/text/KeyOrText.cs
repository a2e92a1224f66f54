namespace Shiftwood.Game;

/// <summary>
/// Puts into a text widget either a localized text, by key, or a plain text, for widgets that show
/// one or the other by turns (an achievement's name, a state that is a word or a percentage). A
/// key goes through the widget's <see cref="LocalizedText"/>, so the text follows language changes
/// and is fixed for right-to-left languages the same way as every other localized label.
/// </summary>
public static class KeyOrText
{
    /// <summary>
    /// Shows <paramref name="key"/>'s translation when there is a key and the object has a
    /// <see cref="LocalizedText"/>; otherwise switches that component off and shows <paramref name="plain"/>.
    /// </summary>
    public static void Show(GameObject target, string? key, string plain)
    {
        var localized = target.GetComponent<LocalizedText>();
        if (key != null && localized != null)
        {
            localized.key = key;
            localized.Enabled = true;
            localized.Apply();
            return;
        }
        if (localized != null) localized.Enabled = false;
        if (target.GetComponent<ITextTarget>() is { } text) text.Text = plain;
    }
}
