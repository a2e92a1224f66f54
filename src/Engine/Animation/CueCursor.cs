namespace Shiftwood.Engine;

/// <summary>
/// Walks cue times (sorted, seconds) that fall in a window of elapsed time, in the order they
/// occur, repeating them every <c>period</c> seconds for looping playback. The window is
/// (from, to], or [from, to] when a state or timeline starts at <c>from</c>, so cues at the
/// starting time fire on entry. A struct, so walking allocates nothing.
/// </summary>
internal struct CueCursor
{
    /// <summary>
    /// After a very long frame (a hitch, or unscaled time after a long pause) a short loop would
    /// replay its cues many times in one frame; only the last few passes are replayed.
    /// </summary>
    public const int MaxPasses = 4;

    private readonly float[] _times;
    private readonly double _from, _to, _period;
    private readonly bool _inclusive;
    private readonly long _lastCycle;
    private long _cycle;
    private int _i;

    public CueCursor(float[] times, double from, double to, bool inclusiveFrom, double period)
    {
        _times = times;
        _period = period;
        _inclusive = inclusiveFrom;
        if (period > 0 && to - from > period * MaxPasses)
        {
            from = to - period * MaxPasses;
            _inclusive = false;
        }
        _from = from;
        _to = to;
        _cycle = period > 0 ? (long)Math.Floor(from / period) : 0;
        _lastCycle = period > 0 ? (long)Math.Floor(to / period) : 0;
        _i = 0;
    }

    /// <summary>Index of the next cue in the window, in time order; false when none is left.</summary>
    public bool MoveNext(out int index)
    {
        var times = _times;
        while (_cycle <= _lastCycle)
        {
            double origin = _cycle * _period;
            while (_i < times.Length)
            {
                double t = origin + times[_i];
                int i = _i++;
                if (t > _to)
                {
                    _cycle = _lastCycle + 1;
                    index = -1;
                    return false;
                }
                if (t > _from || (_inclusive && t >= _from))
                {
                    index = i;
                    return true;
                }
            }
            _i = 0;
            _cycle++;
            if (_period <= 0) break;
        }
        index = -1;
        return false;
    }
}
