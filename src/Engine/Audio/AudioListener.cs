namespace Shiftwood.Engine;

/// <summary>The ears of the current runtime: the master volume (the player's "Volume") and the global pause.</summary>
public static class AudioListener
{
    private static AudioSystem Audio =>
        (Runtime.Current ?? throw new InvalidOperationException("AudioListener used with no runtime running")).GetSystem<AudioSystem>();

    /// <summary>Master volume 0..1; values outside are held to the range.</summary>
    public static float Volume { get => Audio.ListenerVolume; set => Audio.ListenerVolume = value; }

    /// <summary>True silences every sound, UI included, and stops them advancing.</summary>
    public static bool Pause { get => Audio.ListenerPaused; set => Audio.ListenerPaused = value; }
}
