namespace Shiftwood.Engine;

/// <summary>
/// A stretch of a text's <see cref="TextGraphic.DisplayText"/> drawn in one style: <see cref="Start"/>
/// and <see cref="Length"/> index that string, <see cref="Size"/> is the font size in the widget's units,
/// and a run with <see cref="HasColor"/> uses <see cref="Color"/> instead of the widget's colour (its alpha
/// still fades with the widget).
/// </summary>
public readonly record struct TextRun(int Start, int Length, float Size, bool Bold, bool HasColor, Color Color);
