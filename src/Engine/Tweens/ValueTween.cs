namespace Shiftwood.Engine;

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
internal abstract class ValueTween<T, TMath> : TweenCore
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    internal T endValue;
    private T _from, _to;

    protected abstract T Read();
    protected abstract void Write(T value);

    protected override void Capture()
    {
        _from = Read();
        _to = relative ? TMath.Offset(_from, endValue) : endValue;
    }

    protected override void Apply(float t, int loop, bool exact)
    {
        T a = _from, b = _to;
        if (loop > 0 && loopType == LoopType.Incremental)
        {
            var shift = TMath.Times(TMath.Change(_from, _to), loop);
            a = TMath.Offset(_from, shift);
            b = TMath.Offset(_to, shift);
        }
        T v;
        if (exact) v = t >= 1f ? b : a;
        else
        {
            v = TMath.Lerp(a, b, t);
            if (snapping) v = TMath.Snap(v);
        }
        Write(v);
    }
}

/// <summary>Getter and setter given as closures (<c>() =&gt; x</c>, <c>v =&gt; x = v</c>).</summary>
internal sealed class FuncTween<T, TMath> : ValueTween<T, TMath>
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    internal Func<T> getter = null!;
    internal Action<T> setter = null!;

    protected override T Read() => getter();
    protected override void Write(T value) => setter(value);

    internal override void Clear()
    {
        base.Clear();
        getter = null!;
        setter = null!;
    }
}

/// <summary>
/// Getter and setter that take the object they work on, so call sites can pass static lambdas and
/// starting a tween allocates nothing (<c>Tween.To(mat, static m =&gt; m.Alpha, static (m, v) =&gt; m.Alpha = v, 0f, 1f)</c>).
/// </summary>
internal sealed class StateTween<T, TMath, TState> : ValueTween<T, TMath>
    where T : struct
    where TMath : struct, ITweenMath<T>
    where TState : class
{
    internal TState subject = null!;
    internal Func<TState, T> getter = null!;
    internal Action<TState, T> setter = null!;

    protected override T Read() => getter(subject);
    protected override void Write(T value) => setter(subject, value);

    internal override bool WritesToDestroyed() => subject is EngineObject eo && eo.destroyed;

    internal override void Clear()
    {
        base.Clear();
        subject = null!;
        getter = null!;
        setter = null!;
    }
}
