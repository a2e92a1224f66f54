namespace Shiftwood.Engine;

/// <summary>
/// Something an image can show: the UI's raw images and materials refer to textures, and the
/// host turns each into pixels (a render texture shows what its source draws into it).
/// </summary>
public abstract class Texture : INamedAsset
{
    private protected Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must be at least 1×1 pixels (got {width}×{height})");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => (float)Width / Height;

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}×{Height}";
}
