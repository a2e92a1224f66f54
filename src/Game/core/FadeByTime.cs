namespace Shiftwood.Game;

/// <summary>A hint image that stays bright for three seconds, then settles to a faint 15 %.</summary>
public sealed class FadeByTime : Behaviour
{
    protected override void Start()
    {
        var image = GetComponent<Image>();
        if (image == null) return;
        Tween.To(image, static i => i.Alpha, static (i, a) => i.Alpha = a, 0.15f, 0.5f).SetDelay(3f);
    }
}
