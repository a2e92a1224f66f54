namespace Shiftwood.Engine;

/// <summary>
/// <see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle of the
/// system's duration, repeated <see cref="Cycles"/> times (0: for as long as the cycle lasts)
/// every <see cref="Interval"/> seconds.
/// </summary>
[Serializable]
public readonly record struct ParticleBurst([property: SerializeField] float Time, [property: SerializeField] int Count, [property: SerializeField] int Cycles = 1, [property: SerializeField] float Interval = 0.01f)
{
    /// <summary>
    /// A burst as content starts one before its fields are read: one cycle at the usual interval.
    /// Without it a burst written without "Cycles" would read as 0, which means "repeat all cycle long".
    /// </summary>
    public ParticleBurst() : this(0f, 0) { }
}
