namespace Shiftwood.Engine;

/// <summary>What a <see cref="SpriteRenderer"/> draws.</summary>
public enum SpriteShape
{
    /// <summary>The image named by <see cref="SpriteRenderer.Sprite"/>.</summary>
    Image,
    /// <summary>A filled square.</summary>
    Square,
    /// <summary>A filled disc with a hard edge.</summary>
    Circle,
    /// <summary>A disc fading from the colour in the middle to clear at the rim: a blob shadow.</summary>
    SoftCircle,
}
