namespace Shiftwood.Engine;

/// <summary>
/// The engine's seeded random generator (xoshiro128**). The same seed gives the same sequence on
/// every machine and .NET version, so tests and replays are repeatable.
/// </summary>
public sealed class RandomSource
{
    private uint _s0, _s1, _s2, _s3;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state.
        uint z = (uint)seed + 0x9E3779B9u;
        _s0 = Mix(ref z); _s1 = Mix(ref z); _s2 = Mix(ref z); _s3 = Mix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static uint Mix(ref uint z)
    {
        z += 0x9E3779B9u;
        uint x = z;
        x = (x ^ (x >> 16)) * 0x85EBCA6Bu;
        x = (x ^ (x >> 13)) * 0xC2B2AE35u;
        return x ^ (x >> 16);
    }

    public uint NextUInt()
    {
        uint result = RotL(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = RotL(_s3, 11);
        return result;
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>Uniform in [0, 1].</summary>
    public float Value() => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Whole number in [min, maxExclusive); returns min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextUInt() % span));
    }

    /// <summary>Uniform in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * Value();
}

/// <summary>Static access to the current runtime's generator (a process-wide one when no runtime runs).</summary>
public static class Random
{
    private static readonly RandomSource Fallback = new(12345);
    private static RandomSource Source => Runtime.Current?.Rng ?? Fallback;

    public static void InitState(int seed) => Source.Reseed(seed);
    public static float Value => Source.Value();
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);
    public static float Range(float min, float maxInclusive) => Source.Range(min, maxInclusive);
    public static System.Numerics.Vector2 InsideUnitCircle
    {
        get
        {
            float a = Source.Value() * MathF.PI * 2f, r = MathF.Sqrt(Source.Value());
            return new(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }
    public static System.Numerics.Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new System.Numerics.Vector3(Source.Range(-1f, 1f), Source.Range(-1f, 1f), Source.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
