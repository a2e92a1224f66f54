namespace Shiftwood.Engine;

/// <summary>
/// Something on an object that shows a text: the UI's plain and rich text widgets and 3D text
/// implement it, so <see cref="LocalizedText"/> (and the right-to-left fixer) can write into
/// whichever one the object carries.
/// </summary>
public interface ITextTarget
{
    string Text { get; set; }
}
