using System.Collections;
using System.Globalization;

namespace Shiftwood.Game;

/// <summary>
/// A light that flares along <see cref="curve"/> over <see cref="time"/> seconds, one curve point per
/// fixed step (50 a second). It plays once: <see cref="counter"/> is never reset.
/// </summary>
public sealed class LightExplosion : Behaviour
{
    public const float StepsPerSecond = 50f;

    public AnimationCurve? curve;
    public bool playOnEnable;
    /// <summary>Length of the flare, seconds.</summary>
    public float time;
    /// <summary>The next fixed step of the flare, from 1.</summary>
    public int counter = 1;

    [NonSerialized] private Light? _light;
    [NonSerialized] private float _startIntensity;

    protected override void Awake()
    {
        _light = GameObject.GetComponent<Light>();
        if (_light != null) _startIntensity = _light.Intensity;
    }

    protected override void OnEnable()
    {
        if (playOnEnable) StartCoroutine(Flare(0f));
    }

    /// <summary>Plays the flare after <paramref name="waitTime"/> seconds.</summary>
    public void EvaluateCurve(float waitTime) => StartCoroutine(Flare(waitTime));

    private IEnumerator Flare(float waitTime)
    {
        if (waitTime > 0f) yield return new WaitForSeconds(waitTime);
        float steps = time * StepsPerSecond;
        while (steps > counter)
        {
            float at = counter / steps;
            if (_light != null && curve != null) _light.Intensity = curve.Evaluate(at) * _startIntensity;
            Log.Info(at.ToString(CultureInfo.InvariantCulture));
            counter++;
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
