namespace Shiftwood.Engine;

/// <summary>Frame and step times of the current runtime, in seconds.</summary>
public static class Time
{
    private static Runtime Rt => Runtime.Current ?? throw new InvalidOperationException("Time read with no runtime running");

    /// <summary>Scaled frame time; inside a fixed step it is the fixed step (0.02).</summary>
    public static float DeltaTime => Rt.InFixedStep ? (float)Runtime.FixedStep : (float)Rt.deltaTime;
    public static float UnscaledDeltaTime => (float)Rt.unscaledDeltaTime;
    /// <summary>Length of one physics step (0.02 s, 50 a second).</summary>
    public static float FixedDeltaTime => (float)Runtime.FixedStep;
    /// <summary>Scaled time since start; inside a fixed step, the time of that step.</summary>
    public static float GameTime => Rt.InFixedStep ? (float)Rt.fixedTime : (float)Rt.time;
    /// <summary>Scaled time of the last fixed step.</summary>
    public static float FixedTime => (float)Rt.fixedTime;
    public static float UnscaledTime => (float)Rt.unscaledTime;
    public static float RealtimeSinceStartup => (float)Rt.unscaledTime;
    public static int FrameCount => Rt.FrameCount;
    public static bool InFixedTimeStep => Rt.InFixedStep;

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
