namespace Shiftwood.Engine;

/// <summary>
/// What to do with a named audio event: play it; stop its instances on the given object (all of
/// them without one); stop every instance wherever it plays; pause or resume every game sound;
/// set the volume (0..1 in the sound's unit) or the pitch (a factor) of its instances.
/// <see cref="AudioSystem"/> has the details.
/// </summary>
public enum AudioAction { Play, Stop, StopAll, Pause, Resume, SetVolume, SetPitch }

/// <summary>One posted audio event, as a backend receives it; <see cref="Time"/> is the game time in seconds (scaled).</summary>
public readonly record struct AudioPost(string Event, AudioAction Action, float Value, GameObject? At, double Time);

/// <summary>
/// Every sound of the game is a named event posted here; the sound bank says what each name
/// sounds like and the backend (the host's synthesiser, or a recorder in tests) plays it.
/// Posting never throws.
/// </summary>
public static partial class AudioEvents
{
    /// <summary>Plays the named event, optionally positioned on a scene object.</summary>
    public static void Post(string eventName, GameObject? at = null) => Post(eventName, AudioAction.Play, 0f, at);

    /// <summary>Applies an action (stop, stop-all, pause, resume, volume, pitch) to the named event.</summary>
    public static void Post(string eventName, AudioAction action, float value = 0f, GameObject? at = null)
    {
        var rt = Runtime.Current;
        if (rt == null) return;
        try { rt.GetSystem<AudioSystem>().Handle(new AudioPost(eventName, action, value, at, rt.time)); }
        catch (Exception e) { Log.Exception("audio post " + eventName, e); }
    }
}

/// <summary>Receives posted audio events. The host plays them; tests record them.</summary>
public interface IAudioBackend
{
    void Handle(in AudioPost post);
}
