namespace Shiftwood.Engine;

/// <summary>The per-frame values <see cref="Time"/> hands out, kept by their runtime as its clocks change.</summary>
internal sealed class FrameTimes
{
    public float DeltaTime, GameTime, UnscaledDeltaTime, UnscaledTime, FixedTime;
    public int FrameCount;
    public bool InFixedStep;
}

/// <summary>Frame and step times of the current runtime, in seconds.</summary>
public static class Time
{
    /// <summary>
    /// The values of the one runtime in the process, or null while there are none or several. Every
    /// behaviour reads these every frame; with a sole runtime (the game, always) a read is a plain
    /// field, where finding the thread's current runtime would cost a thread-static look-up each time.
    /// With several (tests in parallel) each thread reads its own current runtime's.
    /// </summary>
    internal static FrameTimes? Sole;

    // The look-up of the thread's runtime lives in a method of its own, so the common read inlines
    // into its caller as a field load and a null check.
    private static FrameTimes Now => Sole ?? ThreadsNow();

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static FrameTimes ThreadsNow() =>
        (Runtime.Current ?? throw new InvalidOperationException("Time read with no runtime running")).Now;

    private static Runtime Rt => Runtime.Current ?? throw new InvalidOperationException("Time read with no runtime running");

    /// <summary>Scaled frame time; inside a fixed step it is the fixed step (0.02).</summary>
    public static float DeltaTime => Now.DeltaTime;
    public static float UnscaledDeltaTime => Now.UnscaledDeltaTime;
    /// <summary>Length of one physics step (0.02 s, 50 a second).</summary>
    public static float FixedDeltaTime => (float)Runtime.FixedStep;
    /// <summary>Scaled time since start; inside a fixed step, the time of that step.</summary>
    public static float GameTime => Now.GameTime;
    /// <summary>Scaled time of the last fixed step.</summary>
    public static float FixedTime => Now.FixedTime;
    public static float UnscaledTime => Now.UnscaledTime;
    public static float RealtimeSinceStartup => Now.UnscaledTime;
    public static int FrameCount => Now.FrameCount;
    public static bool InFixedTimeStep => Now.InFixedStep;

    /// <summary>0 pauses scaled time, fixed steps, scaled waits and scaled tweens; real-time waits go on.</summary>
    public static float TimeScale
    {
        get => (float)Rt.timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be ≥ 0");
            Rt.timeScale = value;
        }
    }
}

/// <summary>Application-level switches the host honours.</summary>
public static class Application
{
    private static Runtime Rt => Runtime.Current ?? throw new InvalidOperationException("Application used with no runtime running");

    public static int TargetFrameRate { get => Rt.targetFrameRate; set => Rt.targetFrameRate = value; }

    /// <summary>True keeps the screen from sleeping (the game asks for it at start).</summary>
    public static bool NeverSleep { get => Rt.neverSleep; set => Rt.neverSleep = value; }

    public static string PersistentDataPath => Rt.PersistentDataPath;

    public static bool IsQuitRequested => Rt.QuitRequested;

    /// <summary>Asks the host to close at the end of this frame.</summary>
    public static void Quit() => Rt.RequestQuit();

    /// <summary>The platform the game believes it runs on (menus pick their variant from it).</summary>
    public static RuntimePlatform Platform { get => Rt.platform; set => Rt.platform = value; }

    public static IClock Clock => Rt.Clock;
}

public enum RuntimePlatform { Desktop, Touch }
