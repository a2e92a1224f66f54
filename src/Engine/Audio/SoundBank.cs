/*
 * Turns the sound bank's JSON into a lookup from event name to SoundDefinition plus a level for
 * each bus. Load reads and parses the text, Parse runs ParseEntries and then Validate, and
 * ParseEntry hands an entry to ParseSound or ParseSwitch, which lean on the small readers at the
 * end. Problems are collected in a ContentReport under their JSON path, so one run can show many
 * of them. A non-null bank therefore does not mean a clean report: callers that need that must
 * look at the report, as the throwing Load does.
 */
using System.Globalization;
using System.Text.Json;

namespace Shiftwood.Engine;

/// <summary>
/// The game's sounds, from <c>content/audio/bank.json</c>: one entry per audio event name, plus the
/// level of each bus. The host synthesises the entries; the <see cref="AudioSystem"/> reads loop
/// flags, lengths, buses and switches from it to keep its model of what is playing.
/// </summary>
/// <remarks>
/// File shape: <c>{"buses": {"music": 0.6, ...}, "events": {"ButtonClick": {...}, ...}}</c>. A sound
/// entry has "bus" (required), "wave", "pitch" (Hz or a note name such as "C5") and "duration", or
/// "notes" (a list of {"pitch", "length", "volume"}; "pitch" may be a chord "C4+E4+G4" or "rest"),
/// "sweep", "envelope" {"attack","decay","sustain","release"}, "loop", "volume", "vibrato" and
/// "tremolo" {"rate","depth"}, "variation", "volumeUnit" and "about". A switch has "behaviour"
/// (stopBuses, stopEvents, pauseBuses, setVolumeOf, setPitchOf) with "buses" or "targets", and "about".
/// </remarks>
[ContentAsset("audio")]
public sealed class SoundBank : INamedAsset
{
    /// <summary>The bank's file, relative to the content folder.</summary>
    public const string RelativePath = "audio/bank.json";
    public const string AssetName = "bank";

    private static readonly string[] RootKeys = ["buses", "events"];
    /// <summary>
    /// CheckKeys reports a key that is missing here, so a new sound property has to be added both
    /// here and in ParseSound. "behaviour" is listed because an entry may spell out the default
    /// "sound".
    /// </summary>
    private static readonly string[] SoundKeys =
        ["behaviour", "bus", "wave", "pitch", "sweep", "notes", "duration", "envelope", "loop", "volume",
         "vibrato", "tremolo", "variation", "volumeUnit", "about"];
    /// <summary>
    /// Both "buses" and "targets" pass the key check; ParseSwitch then rejects the one that does
    /// not fit the behaviour, with a more precise message.
    /// </summary>
    private static readonly string[] SwitchKeys = ["behaviour", "buses", "targets", "about"];
    private static readonly string[] EnvelopeKeys = ["attack", "decay", "sustain", "release"];
    private static readonly string[] WobbleKeys = ["rate", "depth"];
    private static readonly string[] NoteKeys = ["pitch", "length", "volume"];
    /// <summary>
    /// The position is the AudioBus value: ReadName returns an index that is cast to the enum, so
    /// "effects" at 2 becomes AudioBus.Effects. The order must follow the enum, and the length sets
    /// the size of the level array.
    /// </summary>
    private static readonly string[] BusNames = ["music", "ambience", "effects", "ui"];
    /// <summary>
    /// Positions are cast to Waveform, so the order must match that enum.
    /// </summary>
    private static readonly string[] WaveNames = ["sine", "square", "triangle", "saw", "noise"];
    /// <summary>
    /// Used in both directions: an index read from JSON is cast to SoundBehaviour, and a behaviour
    /// indexes this array to name itself in messages. Reordering breaks both.
    /// </summary>
    private static readonly string[] BehaviourNames = ["sound", "stopBuses", "stopEvents", "pauseBuses", "setVolumeOf", "setPitchOf"];

    /// <summary>
    /// By default the JSON parser throws on comments and trailing commas; these options let a
    /// hand-edited bank contain them.
    /// </summary>
    internal static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Keys compare ordinally, so event names are case-sensitive.
    /// </summary>
    private readonly Dictionary<string, SoundDefinition> _events;
    /// <summary>
    /// Indexed by the numeric value of AudioBus.
    /// </summary>
    private readonly float[] _busVolumes;

    /// <summary>
    /// Keeps the dictionary and array it is given without copying; ParseEntries builds both afresh
    /// for each bank and does not touch them afterwards.
    /// </summary>
    private SoundBank(string name, Dictionary<string, SoundDefinition> events, float[] busVolumes)
    {
        Name = name;
        _events = events;
        _busVolumes = busVolumes;
    }

    public string Name { get; }
    public IReadOnlyDictionary<string, SoundDefinition> Events => _events;
    public IEnumerable<string> EventNames => _events.Keys;

    /// <summary>
    /// When the result is false the definition is null despite its non-nullable type, so test the
    /// result first. A null name throws, which is why AudioSystem.Apply rules it out before asking.
    /// </summary>
    public bool TryGet(string eventName, out SoundDefinition definition) => _events.TryGetValue(eventName, out definition!);

    /// <summary>Level 0..1 of a bus (1 unless the bank says otherwise).</summary>
    public float BusVolume(AudioBus bus) => _busVolumes[(int)bus];

    // ---------------- loading ----------------

    /// <summary>
    /// The content loader's entry point: parses the bank and checks it against the names the game
    /// posts (<see cref="AudioEventNames.All"/>). Problems go to <paramref name="report"/>.
    /// </summary>
    public static SoundBank? Parse(string name, JsonElement root, ContentReport report)
    {
        // A null bank skips the name check. An entry dropped for its own errors is absent from the
        // bank, so if the game posts that name, Validate adds a "no entry" error to the first one.
        var bank = ParseEntries(name, root, report);
        bank?.Validate(AudioEventNames.All, report);
        return bank;
    }

    /// <summary>Parses the entries without comparing them to the game's names (small banks in tests).</summary>
    public static SoundBank? ParseEntries(string name, JsonElement root, ContentReport report)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            report.Error("$", $"the sound bank must be a JSON object, not {Kind(root)}");
            return null;
        }
        CheckKeys(root, "$", RootKeys, report);

        // Levels start at 1 and only a valid number replaces one. With "music": 0.6, index 0
        // becomes 0.6; with "music": 1.5 the range error is reported and the level stays 1.
        var busVolumes = new float[BusNames.Length];
        Array.Fill(busVolumes, 1f);
        if (root.TryGetProperty("buses", out var buses))
        {
            // A malformed "buses" is reported but parsing goes on with the default levels, whereas
            // a missing or malformed "events" ends it with null.
            if (buses.ValueKind != JsonValueKind.Object) report.Error("$.buses", $"expected an object of bus levels, not {Kind(buses)}");
            else
                foreach (var p in buses.EnumerateObject())
                {
                    string path = "$.buses." + p.Name;
                    int bus = Array.IndexOf(BusNames, p.Name);
                    if (bus < 0) { report.UnknownName(path, "bus", p.Name, BusNames); continue; }
                    if (ReadNumber(p.Value, path, 0, 1, report) is { } level) busVolumes[bus] = level;
                }
        }

        var events = new Dictionary<string, SoundDefinition>(StringComparer.Ordinal);
        if (!root.TryGetProperty("events", out var list))
        {
            report.Error("$", "missing \"events\"");
            return null;
        }
        if (list.ValueKind != JsonValueKind.Object)
        {
            report.Error("$.events", $"expected an object of event entries, not {Kind(list)}");
            return null;
        }
        foreach (var p in list.EnumerateObject())
        {
            string path = "$.events." + p.Name;
            if (p.Name.Length == 0 || p.Name.Trim() != p.Name) { report.Error(path, $"event name '{p.Name}' is empty or has surrounding blanks"); continue; }
            // Enumerating a JSON object yields repeated names too, and Add would throw on the
            // second one.
            if (events.ContainsKey(p.Name)) { report.Error(path, $"event '{p.Name}' is defined twice"); continue; }
            var def = ParseEntry(p.Name, p.Value, path, report);
            // A rejected entry is left out while the rest are still read, so their problems show
            // up in the same run.
            if (def != null) events.Add(p.Name, def);
        }

        // Switch targets can be checked only once every entry is known.
        foreach (var def in events.Values)
            for (int i = 0; i < def.Targets.Count; i++)
            {
                // The surrounding loop visits sounds as well as switches. ParseSound sets no
                // Targets, so it relies on SoundDefinition giving a non-null list by default.
                string target = def.Targets[i], path = $"$.events.{def.Name}.targets[{i}]";
                // A target whose own entry was rejected is also unknown here, because only
                // accepted entries are in the dictionary.
                if (!events.TryGetValue(target, out var t)) report.UnknownName(path, "audio event", target, events.Keys);
                else if (!t.IsSound) report.Error(path, $"target '{target}' is a {BehaviourNames[(int)t.Behaviour]} switch, not a sound");
            }

        // Bad targets are reported but leave their switch in the bank.
        return new SoundBank(name, events, busVolumes);
    }

    /// <summary>
    /// Compares the bank with the names the game posts: a posted name without an entry and an entry
    /// that nothing posts are both errors.
    /// </summary>
    public void Validate(IReadOnlyCollection<string> postedNames, ContentReport report)
    {
        // The set serves the lookups; the first loop walks the original collection, so errors come
        // in its order.
        var posted = new HashSet<string>(postedNames, StringComparer.Ordinal);
        foreach (var n in postedNames)
            if (!_events.ContainsKey(n))
            {
                // Only entries that nothing posts are offered as suggestions, since an entry
                // matching a posted name is already accounted for. If the game posts "ButtonClick"
                // and the bank has "ButtonClik", the misspelt entry is a candidate here and the
                // posted name is one in the loop below.
                var near = DidYouMean.Closest(n, _events.Keys.Where(k => !posted.Contains(k)));
                report.Error("$.events", near == null
                    ? $"no entry for audio event '{n}', which the game posts"
                    : $"no entry for audio event '{n}', which the game posts (is '{near}' meant to be it?)");
            }
        foreach (var n in _events.Keys)
            if (!posted.Contains(n))
            {
                // The mirror case: candidates are the posted names that still lack an entry.
                var near = DidYouMean.Closest(n, posted.Where(k => !_events.ContainsKey(k)));
                report.Error("$.events." + n, near == null
                    ? $"audio event '{n}' is never posted by the game"
                    : $"audio event '{n}' is never posted by the game (did you mean '{near}'?)");
            }
    }

    /// <summary>Loads <c>audio/bank.json</c> under a content folder; null (with the problems in <paramref name="report"/>) when it cannot be built.</summary>
    public static SoundBank? Load(string contentRoot, ContentReport report)
    {
        string path = Path.Combine(contentRoot, RelativePath);
        string text;
        // A missing file or folder raises a kind of IOException and so ends up in the report.
        // Other exceptions, such as one for a null path, pass through to the caller.
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report.Error("$", $"cannot read {path}: {e.Message}");
            return null;
        }
        try
        {
            // The document is disposed on return and its elements become unusable, so the parsers
            // must copy strings and numbers out and keep no JsonElement in a definition.
            using var doc = JsonDocument.Parse(text, JsonOptions);
            return Parse(AssetName, doc.RootElement, report);
        }
        catch (JsonException e)
        {
            report.Error("$", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}");
            return null;
        }
    }

    /// <summary>Loads the bank under a content folder, or throws <see cref="ContentException"/> listing every problem.</summary>
    public static SoundBank Load(string contentRoot)
    {
        var report = new ContentReport(RelativePath);
        var bank = Load(contentRoot, report);
        // Stricter than the overload above: a single error throws even when a bank was built,
        // including a mismatch found by Validate.
        if (report.HasErrors || bank == null) throw new ContentException(report.Errors);
        return bank;
    }

    // ---------------- entries ----------------

    private static SoundDefinition? ParseEntry(string name, JsonElement e, string path, ContentReport report)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            report.Error(path, $"expected an object, not {Kind(e)}");
            return null;
        }
        var behaviour = SoundBehaviour.Sound;
        // An entry without "behaviour" is a sound. An unreadable one ends the entry at once,
        // because the behaviour decides which keys are valid.
        if (e.TryGetProperty("behaviour", out var b))
        {
            if (ReadName(b, path + ".behaviour", "behaviour", BehaviourNames, report) is { } bi) behaviour = (SoundBehaviour)bi;
            else return null;
        }
        // Read before the entry parsers take their error count, so an "about" of the wrong kind is
        // reported and becomes empty without costing the entry.
        string about = e.TryGetProperty("about", out var a) ? ReadString(a, path + ".about", report) ?? "" : "";
        return behaviour == SoundBehaviour.Sound
            ? ParseSound(name, e, path, about, report)
            : ParseSwitch(name, behaviour, e, path, about, report);
    }

    private static SoundDefinition? ParseSwitch(string name, SoundBehaviour behaviour, JsonElement e, string path, string about, ContentReport report)
    {
        CheckKeys(e, path, SwitchKeys, report, "a " + BehaviourNames[(int)behaviour] + " switch");
        // Taken after CheckKeys on purpose to note: an unknown key is reported but does not drop
        // the switch, while errors added from here on do.
        int errors = report.Errors.Count;
        bool wantsBuses = behaviour is SoundBehaviour.StopBuses or SoundBehaviour.PauseBuses;
        var buses = new List<AudioBus>();
        var targets = new List<string>();
        if (wantsBuses)
        {
            // The wrong list is an error even when the right one is also present.
            if (e.TryGetProperty("targets", out _)) report.Error(path + ".targets", $"a {BehaviourNames[(int)behaviour]} switch takes \"buses\", not \"targets\"");
            foreach (var (item, ipath) in ReadList(e, "buses", path, report))
                if (ReadName(item, ipath, "bus", BusNames, report) is { } bus)
                {
                    if (buses.Contains((AudioBus)bus)) report.Error(ipath, $"bus '{BusNames[bus]}' is listed twice");
                    else buses.Add((AudioBus)bus);
                }
        }
        else
        {
            if (e.TryGetProperty("buses", out _)) report.Error(path + ".buses", $"a {BehaviourNames[(int)behaviour]} switch takes \"targets\", not \"buses\"");
            foreach (var (item, ipath) in ReadList(e, "targets", path, report))
                if (ReadString(item, ipath, report) is { } t)
                {
                    if (t == name) report.Error(ipath, "a switch cannot target itself");
                    else if (targets.Contains(t)) report.Error(ipath, $"target '{t}' is listed twice");
                    else targets.Add(t);
                }
        }
        // ReadList reports a missing or empty list, so such a switch ends here as null.
        if (report.Errors.Count > errors) return null;
        return new SoundDefinition { Name = name, Behaviour = behaviour, Buses = buses, Targets = targets, About = about };
    }

    private static SoundDefinition? ParseSound(string name, JsonElement e, string path, string about, ContentReport report)
    {
        CheckKeys(e, path, SoundKeys, report, "a sound");
        // Same order as in ParseSwitch: unknown keys of the entry itself do not drop the sound.
        // Unknown keys inside a note, the envelope or a wobble are found after this count and do.
        int errors = report.Errors.Count;

        // Effects only lets parsing continue so that further problems are found; a missing "bus"
        // is an error and the entry is not returned.
        AudioBus bus = AudioBus.Effects;
        if (!e.TryGetProperty("bus", out var busEl)) report.Error(path, "a sound needs a \"bus\" (music, ambience, effects or ui)");
        else if (ReadName(busEl, path + ".bus", "bus", BusNames, report) is { } bi) bus = (AudioBus)bi;

        Waveform wave = Waveform.Sine;
        if (e.TryGetProperty("wave", out var w) && ReadName(w, path + ".wave", "waveform", WaveNames, report) is { } wi) wave = (Waveform)wi;

        var notes = new List<SoundNote>();
        // Presence alone decides, so a malformed or empty "notes" is not also blamed for lacking
        // "pitch" and "duration".
        bool hasNotes = e.TryGetProperty("notes", out _);
        // With notes, the duration is their sum, rests included: 0.2, 0.3 and a rest of 0.5 give 1
        // second. The pitch is the first frequency of the first sounding note, so "C4+E4" gives
        // that of C4.
        float duration = 0f, pitch = 440f;
        if (hasNotes)
        {
            foreach (var (item, ipath) in ReadList(e, "notes", path, report))
                if (ParseNote(item, ipath, report) is { } n) notes.Add(n);
            foreach (var n in notes) duration += n.Length;
            if (e.TryGetProperty("duration", out _))
                report.Error(path + ".duration", "the notes set the length; drop \"duration\" (add a rest note for a pause)");
            if (e.TryGetProperty("pitch", out _))
                report.Error(path + ".pitch", "the notes set the pitch; drop \"pitch\"");
            // The first sounding note stands for the whole sound where one pitch is asked for.
            foreach (var n in notes)
                if (!n.IsRest) { pitch = n.Frequencies[0]; break; }
        }
        else
        {
            if (!e.TryGetProperty("pitch", out var p)) report.Error(path, "a sound needs \"pitch\" and \"duration\", or \"notes\"");
            else pitch = ReadPitch(p, path + ".pitch", report) ?? pitch;
            if (!e.TryGetProperty("duration", out var d)) report.Error(path, "a sound needs \"duration\" (seconds), or \"notes\"");
            else duration = ReadNumber(d, path + ".duration", 0.005, 600, report) ?? 0f;
        }

        var env = SoundEnvelope.Default;
        if (e.TryGetProperty("envelope", out var envEl))
        {
            string ep = path + ".envelope";
            if (envEl.ValueKind != JsonValueKind.Object) report.Error(ep, $"expected {{\"attack\",\"decay\",\"sustain\",\"release\"}}, not {Kind(envEl)}");
            else
            {
                CheckKeys(envEl, ep, EnvelopeKeys, report);
                // The fallbacks are read from the default envelope before env is replaced, so
                // {"attack": 0.1} changes the attack and keeps the other three values.
                env = new SoundEnvelope(
                    Optional(envEl, "attack", ep, 0, 30, env.Attack, report),
                    Optional(envEl, "decay", ep, 0, 30, env.Decay, report),
                    Optional(envEl, "sustain", ep, 0, 1, env.Sustain, report),
                    Optional(envEl, "release", ep, 0, 30, env.Release, report));
            }
        }

        bool loop = false;
        if (e.TryGetProperty("loop", out var l))
        {
            // GetBoolean throws on other kinds, so the kind is checked first; the text "true" is
            // an error.
            if (l.ValueKind is JsonValueKind.True or JsonValueKind.False) loop = l.GetBoolean();
            else report.Error(path + ".loop", $"expected true or false, not {Kind(l)}");
        }

        float volume = Optional(e, "volume", path, 0.001, 1, 1f, report);
        float sweep = Optional(e, "sweep", path, -48, 48, 0f, report);
        float variation = Optional(e, "variation", path, 0, 12, 0f, report);
        // The minimum lies above zero because AudioSystem.SetVolume divides by this unit. With a
        // unit of 100, a posted value of 50 becomes level 0.5.
        float volumeUnit = Optional(e, "volumeUnit", path, 0.001, 10000, 1f, report);
        // The two wobbles differ in their largest depth: 12 for vibrato, 1 for tremolo.
        var (vibRate, vibDepth) = ReadWobble(e, "vibrato", path, 12, report);
        var (tremRate, tremDepth) = ReadWobble(e, "tremolo", path, 1, report);

        // TrueForAll is true for an empty list, so the count check avoids a misleading message
        // where ReadList has already reported the list or ParseNote its notes.
        if (hasNotes && notes.Count > 0 && notes.TrueForAll(n => n.IsRest))
            report.Error(path + ".notes", "every note is a rest: the sound would be silent");
        if (report.Errors.Count > errors) return null;
        return new SoundDefinition
        {
            Name = name, Bus = bus, Wave = wave, Pitch = pitch, Sweep = sweep, Notes = notes, Duration = duration,
            Envelope = env, Loop = loop, Volume = volume, VibratoRate = vibRate, VibratoDepth = vibDepth,
            TremoloRate = tremRate, TremoloDepth = tremDepth, Variation = variation, VolumeUnit = volumeUnit, About = about,
        };
    }

    private static SoundNote? ParseNote(JsonElement e, string path, ContentReport report)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            report.Error(path, $"expected a note {{\"pitch\", \"length\"}}, not {Kind(e)}");
            return null;
        }
        CheckKeys(e, path, NoteKeys, report, "a note");
        // As in the entry parsers, unknown keys are reported before this count, so the note itself
        // survives them; the enclosing ParseSound still sees the error and drops the sound.
        int errors = report.Errors.Count;
        var freqs = new List<float>();
        // Text containing '+' is a chord, the exact text "rest" adds no frequency, and anything
        // else goes to ReadPitch as a single pitch.
        if (!e.TryGetProperty("pitch", out var p)) report.Error(path, "a note needs a \"pitch\" (Hz, a note name, a chord \"C4+E4\" or \"rest\")");
        else if (p.ValueKind == JsonValueKind.String && p.GetString() is { } s && s.Contains('+'))
        {
            // Parts are trimmed, so "C4 + E4" reads like "C4+E4", and frequencies keep the written
            // order, which ParseSound relies on when it takes the first.
            var parts = s.Split('+');
            foreach (var part in parts)
                if (SoundNote.FrequencyOf(part.Trim()) is { } f) freqs.Add(f);
                else report.Error(path + ".pitch", $"'{part.Trim()}' in chord '{s}' is no note name (like C4, F#5, Bb3)");
        }
        else if (!(p.ValueKind == JsonValueKind.String && p.GetString() == "rest"))
        {
            if (ReadPitch(p, path + ".pitch", report) is { } f) freqs.Add(f);
        }
        float length = 0f;
        if (!e.TryGetProperty("length", out var len)) report.Error(path, "a note needs a \"length\" (seconds)");
        else length = ReadNumber(len, path + ".length", 0.005, 120, report) ?? 0f;
        // Zero is allowed for a note, unlike the volume of a whole sound, which starts at 0.001.
        float volume = Optional(e, "volume", path, 0, 1, 1f, report);
        return report.Errors.Count > errors ? null : new SoundNote(freqs, length, volume);
    }

    // ---------------- small readers ----------------

    private static float? ReadPitch(JsonElement e, string path, ContentReport report)
    {
        // Text is looked up as a note name and is not held to the 20..20000 range, which applies
        // to JSON numbers.
        if (e.ValueKind == JsonValueKind.String)
        {
            string s = e.GetString()!;
            if (SoundNote.FrequencyOf(s) is { } f) return f;
            report.Error(path, $"'{s}' is no note name (like C4, F#5, Bb3) or number of Hz");
            return null;
        }
        return ReadNumber(e, path, 20, 20000, report);
    }

    /// <summary>
    /// A missing object gives zero rate and depth without an error, and a missing member gives zero
    /// for itself: {"rate": 5} yields (5, 0).
    /// </summary>
    private static (float rate, float depth) ReadWobble(JsonElement e, string key, string path, double maxDepth, ContentReport report)
    {
        if (!e.TryGetProperty(key, out var w)) return (0f, 0f);
        string p = path + "." + key;
        if (w.ValueKind != JsonValueKind.Object) { report.Error(p, $"expected {{\"rate\", \"depth\"}}, not {Kind(w)}"); return (0f, 0f); }
        CheckKeys(w, p, WobbleKeys, report);
        return (Optional(w, "rate", p, 0, 40, 0f, report), Optional(w, "depth", p, 0, maxDepth, 0f, report));
    }

    /// <summary>
    /// This is an iterator, so its checks and error reports run only while a caller enumerates it.
    /// Each item comes with its indexed path, such as "$.events.X.notes[0]", for use in messages.
    /// </summary>
    private static IEnumerable<(JsonElement item, string path)> ReadList(JsonElement e, string key, string path, ContentReport report)
    {
        string p = path + "." + key;
        if (!e.TryGetProperty(key, out var list)) { report.Error(path, $"missing \"{key}\""); yield break; }
        if (list.ValueKind != JsonValueKind.Array) { report.Error(p, $"expected a list, not {Kind(list)}"); yield break; }
        if (list.GetArrayLength() == 0) { report.Error(p, "the list is empty"); yield break; }
        int i = 0;
        foreach (var item in list.EnumerateArray()) yield return (item, $"{p}[{i++}]");
    }

    /// <summary>
    /// Absent and invalid values both give the fallback, but only the invalid one is reported.
    /// Callers tell them apart by the report's error count.
    /// </summary>
    private static float Optional(JsonElement e, string key, string path, double min, double max, float fallback, ContentReport report) =>
        e.TryGetProperty(key, out var v) ? ReadNumber(v, path + "." + key, min, max, report) ?? fallback : fallback;

    /// <summary>
    /// Both bounds are inclusive, and null means the problem has already been reported.
    /// </summary>
    private static float? ReadNumber(JsonElement e, string path, double min, double max, ContentReport report)
    {
        if (e.ValueKind != JsonValueKind.Number) { report.Error(path, $"expected a number, not {Kind(e)}"); return null; }
        double v = e.GetDouble();
        if (v < min || v > max)
        {
            // The invariant culture keeps the decimal point as JSON writes it, whatever the
            // machine's regional settings.
            report.Error(path, $"{v.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }
        return (float)v;
    }

    private static string? ReadString(JsonElement e, string path, ContentReport report)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        report.Error(path, $"expected text, not {Kind(e)}");
        return null;
    }

    /// <summary>
    /// Returns the position in names for the caller to cast to an enum. Zero is a valid result, so
    /// failure must be tested as null. Matching is case-sensitive: "Music" is not "music".
    /// </summary>
    private static int? ReadName(JsonElement e, string path, string what, string[] names, ContentReport report)
    {
        if (ReadString(e, path, report) is not { } s) return null;
        int i = Array.IndexOf(names, s);
        if (i < 0) { report.UnknownName(path, what, s, names); return null; }
        return i;
    }

    private static void CheckKeys(JsonElement obj, string path, string[] allowed, ContentReport report, string? owner = null)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            // TryGetProperty returns the last of repeated properties, so without this check an
            // earlier value would be ignored silently. Skipping on also keeps a repeated unknown
            // key from being reported as unknown twice.
            if (!seen.Add(p.Name)) { report.Error(path + "." + p.Name, $"\"{p.Name}\" is given twice"); continue; }
            if (Array.IndexOf(allowed, p.Name) >= 0) continue;
            var best = DidYouMean.Closest(p.Name, allowed);
            string where = owner == null ? "" : " of " + owner;
            report.Error(path + "." + p.Name, best == null
                ? $"unknown key \"{p.Name}\"{where}"
                : $"unknown key \"{p.Name}\"{where} (did you mean \"{best}\"?)");
        }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        _ => "null",
    };
}
