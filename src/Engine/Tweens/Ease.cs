namespace Shiftwood.Engine;

/// <summary>
/// Named easing curves: each maps the normalised time of a tween (0..1) to its progress. The
/// curves are the classic polynomial, sine, overshoot, bounce and spring forms; back and elastic
/// may leave 0..1 on the way. Tweens default to <see cref="OutQuad"/>, sequences to <see cref="Linear"/>.
/// </summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InSine, OutSine, InOutSine,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    InElastic, OutElastic, InOutElastic,
}
