namespace Shiftwood.Engine;

/// <summary>The screen the engine draws to, in pixels with the origin at the bottom left. Set by the host or a test.</summary>
public sealed class Screen
{
    public Screen(int width, int height, float dpi)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>Dots per inch, used to turn finger travel into centimetres.</summary>
    public float Dpi { get; set; }

    public static Screen Current => (Runtime.Current ?? throw new InvalidOperationException("no runtime")).Screen;
}
