namespace Shiftwood.Engine;

internal enum StateCueKind : byte { Event, ActivationKey, FieldKey }

/// <summary>
/// What an animator plays for one state: length, events and motion (the base controller's or an
/// override set's), with every event and key merged into one list of cues in the order the
/// playhead meets them — times are seconds since the state began a pass, so a backwards state's
/// cues are mirrored. At equal times keys come before events, so an event sees the object a key
/// switched on.
/// </summary>
internal sealed class StateContent
{
    public readonly float length;
    public readonly ClipEvent[] events;
    public readonly Motion? motion;
    public readonly bool reverse;
    public readonly float[] cueTimes;
    public readonly StateCueKind[] cueKinds;
    public readonly int[] cueTrack, cueIndex;
    /// <summary>Per event, its slot in the controller's message table.</summary>
    public int[] eventMessage = [];

    public StateContent(float length, ClipEvent[] events, Motion? motion, bool reverse)
    {
        this.length = length;
        this.events = events;
        this.motion = motion;
        this.reverse = reverse;
        var cues = new List<(float t, StateCueKind k, int track, int index)>();
        for (int i = 0; i < events.Length; i++) cues.Add((Elapsed(events[i].Time), StateCueKind.Event, 0, i));
        if (motion != null)
        {
            for (int a = 0; a < motion.activations.Length; a++)
                for (int k = 0; k < motion.activations[a].times.Length; k++)
                    cues.Add((Elapsed(motion.activations[a].times[k]), StateCueKind.ActivationKey, a, k));
            for (int f = 0; f < motion.fields.Length; f++)
                for (int k = 0; k < motion.fields[f].times.Length; k++)
                    cues.Add((Elapsed(motion.fields[f].times[k]), StateCueKind.FieldKey, f, k));
        }
        // Stable: ties keep keys first, then events in file order.
        var ordered = cues.Select((c, i) => (c, i))
            .OrderBy(x => x.c.t)
            .ThenBy(x => x.c.k == StateCueKind.Event ? 1 : 0)
            .ThenBy(x => x.i)
            .Select(x => x.c)
            .ToArray();
        cueTimes = new float[ordered.Length];
        cueKinds = new StateCueKind[ordered.Length];
        cueTrack = new int[ordered.Length];
        cueIndex = new int[ordered.Length];
        for (int i = 0; i < ordered.Length; i++)
        {
            cueTimes[i] = ordered[i].t;
            cueKinds[i] = ordered[i].k;
            cueTrack[i] = ordered[i].track;
            cueIndex[i] = ordered[i].index;
        }
    }

    private float Elapsed(float time) => reverse ? length - time : time;

    /// <summary>Playhead (seconds into the state's keys) after <paramref name="elapsed"/> seconds of play.</summary>
    public float Playhead(double elapsed, bool loop)
    {
        double e = loop ? elapsed - Math.Floor(elapsed / length) * length : Math.Min(elapsed, length);
        float p = (float)e;
        return reverse ? length - p : p;
    }
}
