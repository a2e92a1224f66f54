using System.Globalization;

namespace Shiftwood.Desktop.Automation;

/// <summary>
/// Frame times collected by --bench-frames (milliseconds), summarised as median and 99th percentile,
/// counted only once the warm-up is over: at least <see cref="WarmupFrames"/> frames and
/// <see cref="WarmupSeconds"/> of wall time. The runtime recompiles a hot method optimised only after
/// it has run for a while (calls are counted after a short delay, the optimised code is compiled in
/// the background), so a headless frame of a tenth of a millisecond would otherwise be measured on
/// code that is several times slower than what a player runs.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames run before counting starts (first-use compilation, caches filling).</summary>
    public const int WarmupFrames = 60;
    /// <summary>Seconds of wall time run before counting starts, whatever the number of frames.</summary>
    public const double WarmupSeconds = 0.5;

    private readonly double[] _samples;
    private int _count;
    private int _warmupFrames;
    private double _warmupSeconds;

    public FrameStats(int capacity) => _samples = new double[capacity];

    public int Count => _count;
    public bool Full => _count == _samples.Length;
    public bool Warm { get; private set; }

    /// <summary>
    /// Called after each frame until it returns true: <paramref name="frames"/> run so far and the
    /// wall time since the first began. The frame that ends the warm-up is not counted.
    /// </summary>
    public bool WarmUp(int frames, double seconds)
    {
        if (Warm) return true;
        if (frames < WarmupFrames || seconds < WarmupSeconds) return false;
        (_warmupFrames, _warmupSeconds) = (frames, seconds);
        return Warm = true;
    }

    private long _allocatedAtStart = -1, _allocated;

    public void Add(double milliseconds)
    {
        // The baseline is taken at the first sample and the total when the buffer fills, so n
        // samples span n - 1 frames, the divisor in Summary. The counter is per thread: call from
        // one thread only.
        if (_count == 0) _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        if (_count < _samples.Length) _samples[_count++] = milliseconds;
        if (_count == _samples.Length) _allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
    }

    /// <summary>The value below which <paramref name="percent"/> of the samples lie (nearest rank).</summary>
    public double Percentile(double percent)
    {
        if (_count == 0) return 0;
        var sorted = _samples.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        // With 5 samples, the median has rank ceil(2.5) = 3, index 2 of the sorted copy.
        int rank = (int)Math.Ceiling(percent / 100.0 * _count);
        return sorted[Math.Clamp(rank - 1, 0, _count - 1)];
    }

    public double Median => Percentile(50);
    public double P99 => Percentile(99);

    public string Summary(string what) => string.Create(CultureInfo.InvariantCulture,
        $"bench: {_count} frames of {what}: median {Median:0.00} ms, p99 {P99:0.00} ms, worst {Percentile(100):0.00} ms, {(_count > 1 ? _allocated / (_count - 1) : 0)} B allocated a frame (after a warm-up of {_warmupFrames} frames in {_warmupSeconds:0.00} s)");
}
