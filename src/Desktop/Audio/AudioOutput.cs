using Raylib_cs;

namespace Shiftwood.Desktop.Audio;

/// <summary>
/// The sound card: one stereo float stream that the <see cref="Mixer"/> fills from the main loop
/// (no audio thread of ours). When the device cannot be opened — no sound card, as on CI — it says
/// so in one log line and the game runs silent, exactly as it would otherwise.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    // About 46 ms per half of the stream's double buffer: enough to ride out a slow frame.
    private const int BufferFrames = 2048;

    private readonly Mixer _mixer = new();
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private AudioStream _stream;
    private bool _open;

    private AudioOutput() { }

    public Mixer Mixer => _mixer;
    public bool IsOpen => _open;

    public static AudioOutput Open()
    {
        var output = new AudioOutput();
        if (!DeviceLikely())
        {
            Log.Info("host", "no audio device found (no sound card, no sound server); the game runs silent");
            return output;
        }
        QuietAlsa();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("host", "no audio device could be opened; the game runs silent");
            return output;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        output._stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(output._stream))
        {
            Raylib.CloseAudioDevice();
            Log.Info("host", "the audio device would not take a stream; the game runs silent");
            return output;
        }
        Raylib.PlayAudioStream(output._stream);
        output._open = true;
        return output;
    }

    /// <summary>
    /// Linux: a sound card node, or a sound server's socket. Without either, opening the device only
    /// fills the console with the sound library's complaints before failing.
    /// </summary>
    private static bool DeviceLikely()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir)
            && (File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0")));
    }

    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    /// <summary>The sound library prints every failed probe of a card to the console; its failures are reported by the device opening instead.</summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>After each frame: follow the engine's sounds and top up the stream.</summary>
    public void Pump(Runtime runtime)
    {
        if (!_open) return;
        runtime.MakeCurrent();
        _mixer.Sync(runtime.GetSystem<AudioSystem>(), Camera.Main, runtime.Screen);
        // A long stall can leave both halves empty; refill what the device has played.
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _mixer.Mix(_buffer);
            fixed (float* p = _buffer) Raylib.UpdateAudioStream(_stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
