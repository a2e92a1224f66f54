namespace Shiftwood.Engine;

/// <summary>
/// <see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle of the
/// system's duration, repeated <see cref="Cycles"/> times (0: for as long as the cycle lasts)
/// every <see cref="Interval"/> seconds.
/// </summary>
[Serializable]
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.01f);
