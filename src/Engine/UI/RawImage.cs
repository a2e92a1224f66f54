namespace Shiftwood.Engine;

/// <summary>
/// A texture drawn over the object's rect: a named texture of the content, or a texture object the
/// game hands over at run time (a video's render target). The host resolves either; <see cref="Texture"/>
/// wins when both are set. <see cref="UvRect"/> picks the part of the texture shown (0..1).
/// </summary>
public sealed class RawImage : Graphic
{
    [SerializeField] public string TextureName { get; set; } = "";

    /// <summary>A texture object made at run time; the engine never looks inside it.</summary>
    public Texture? Texture { get; set; }

    public UiRect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
