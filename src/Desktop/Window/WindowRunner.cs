using System.Diagnostics;
using Raylib_cs;
using Shiftwood.Desktop.Audio;
using Shiftwood.Desktop.Automation;
using Shiftwood.Desktop.Input;
using Shiftwood.Desktop.Render;

namespace Shiftwood.Desktop.Window;

/// <summary>
/// The game in a native window. Each frame: feed the devices to the engine, step the runtime by the
/// real time since the last frame (at most 0.1 s, so a stall does not fast-forward the game), draw
/// at the engine's render point, then honour quit requests (the game's, the close button's, Ctrl+C,
/// or the --frames / --seconds limits). The engine's target frame rate caps the frame rate.
/// </summary>
internal sealed class WindowRunner
{
    private const double MaxFrameSeconds = 0.1;

    private readonly HostOptions _options;
    private readonly Runtime _runtime;
    private readonly FrameRenderer _renderer;
    private readonly InputBridge _input = new();
    private readonly AudioOutput _audio;
    private readonly SolutionPlayback? _playback;
    private readonly WindowPlacement _placement;
    private int _cappedFps = -1;

    private WindowRunner(HostOptions options, Runtime runtime, FrameRenderer renderer, AudioOutput audio, SolutionPlayback? playback, WindowPlacement placement)
    {
        _placement = placement;
        _playback = playback;
        _options = options;
        _runtime = runtime;
        _renderer = renderer;
        _audio = audio;
        _renderer.Overlay.HostLines.Add(audio.IsOpen ? "audio: playing through the sound device" : "audio: silent (no device)");
        // The last frame's drawing, for the dump: tools can see the meshes batch as they should.
        runtime.GetSystem<StateProviders>().Add("renderer", () => new RendererStats(renderer.Scene.DrawnMeshes, renderer.Scene.MeshDrawCalls, renderer.Scene.DrawnParticles));
        // What the player set, as the game runs with it: tools can see that a restart kept it.
        runtime.GetSystem<StateProviders>().Add("settings", () => new PlayerSettings(
            runtime.GetSystem<AudioSystem>().ListenerVolume, runtime.GetSystem<LocalizationSystem>().CurrentLanguage,
            Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)));
    }

    private sealed record RendererStats(int Meshes, int DrawCalls, int Particles);

    private sealed record PlayerSettings(float Volume, string Language, bool FullScreen);

    public static int Run(HostOptions options, ContentDatabase db, string scene, SolutionPlayback? playback = null)
    {
        // Warnings of the window library are mostly about fonts; real failures (no GL context) are errors.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool msaa = options.Msaa ?? !Display.SoftwareRendererLikely();
        Raylib.SetConfigFlags((msaa ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, "Shiftwood");
        if (!Raylib.IsWindowReady())
            return GameHost.Fail(ExitCode.NoDisplay, "could not open a window (no display, or no OpenGL 3.3); " + Display.Hint);
        try
        {
            // Esc belongs to the game's menu, not to the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(HostOptions.MinWidth, HostOptions.MinHeight);
            if (!ButtonEvents.Install())
                Log.Info("host", "clicks are read once a frame (" + ButtonEvents.Reason + "): a press and release inside one frame may be missed");
            var icon = WindowIcon.Create();
            Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);

            using var runtime = GameHost.CreateRuntime(options, db, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), MonitorDpi(), playback?.DataDir);
            using var renderer = new FrameRenderer(runtime, db.Root);
            using var audio = AudioOutput.Open();
            playback?.Bind(runtime, db);
            // The window as the player left it, before the first frame lays anything out.
            var placement = new WindowPlacement(runtime.GetSystem<StorageSystem>().Prefs);
            placement.Restore(options.SizeGiven);
            if (GameHost.LoadStartScene(runtime, db, playback?.StartScene ?? scene) is { } failed) return failed;
            var runner = new WindowRunner(options, runtime, renderer, audio, playback, placement);
            renderer.Overlay.HostLines.Add($"renderer: {Display.Renderer()}, multisampling {(msaa ? "on" : "off")}");
            return runner.Loop();
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>Dots per inch of the window's monitor: 96 times its content scale.</summary>
    private static float MonitorDpi()
    {
        var scale = Raylib.GetWindowScaleDPI();
        float s = float.IsFinite(scale.X) && scale.X > 0 ? scale.X : 1f;
        return 96f * s;
    }

    private int Loop()
    {
        using var quit = new QuitSignal();
        _renderer.Overlay.ShowFps = _options.ShowFps;
        _runtime.RenderHook = OnRender;

        var bench = _options.BenchFrames is { } n ? new FrameStats(n) : null;
        var clock = Stopwatch.StartNew();
        long last = Stopwatch.GetTimestamp();
        int frames = 0;
        bool stepOnce = false;

        while (true)
        {
            ApplyFrameCap(bench != null);
            long now = Stopwatch.GetTimestamp();
            double dt = Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            if (frames == 0 || dt <= 0) dt = 1.0 / _runtime.TargetFps();
            dt = Math.Min(dt, MaxFrameSeconds);
            if (frames > 0) _renderer.Overlay.RecordFrame(dt * 1000.0);
            if (bench != null && frames > 0)
            {
                if (bench.Warm)
                {
                    bench.Add(dt * 1000.0);
                    if (bench.Full) break;
                }
                else bench.WarmUp(frames, clock.Elapsed.TotalSeconds);
            }

            HandleHostKeys(ref stepOnce);
            _placement.Track();
            SyncScreen();
            _renderer.Platform.Tick(clock.Elapsed.TotalSeconds);

            bool stepping = !_renderer.Overlay.Paused || stepOnce;
            // The replay feeds this frame's input now; once it is over (or failed) this is the last frame.
            bool replayOver = stepping && _playback != null && !_playback.BeforeFrame(dt, _options.Frames != null || _options.Seconds != null);
            bool lastFrame = replayOver
                || (_options.Frames is { } max && frames + 1 >= max)
                || (_options.Seconds is { } s && clock.Elapsed.TotalSeconds + dt >= s);
            if (lastFrame && _options.Screenshot != null) _renderer.CapturePath = _options.Screenshot;

            if (_renderer.Overlay.Paused && !stepOnce)
            {
                // Paused: the world stands still but the window stays alive and drawn.
                _renderer.DrawFrame();
            }
            else
            {
                stepOnce = false;
                // A replay's hands are the only ones: the devices would disturb its strokes.
                if (_playback == null) _input.Feed(_runtime.GetSystem<InputState>(), _runtime.Screen.Height);
                _rendered = false;
                // A replay steps whole target frames, as its tests do: its strokes keep their speed on a slow renderer.
                _runtime.StepLogged(_renderer.Overlay.Paused || _playback != null ? 1.0 / _runtime.TargetFps() : dt);
                // A frame that failed before its render point still shows and polls the window.
                if (!_rendered) _renderer.DrawFrame();
            }
            frames++;
            _audio.Pump(_runtime);

            if (lastFrame) break;
            if (_runtime.QuitRequested || quit.Requested || Raylib.WindowShouldClose())
            {
                // The game, the close button or Ctrl+C ended it after the frame was shown: the
                // screenshot is the picture as it stands.
                if (_options.Screenshot != null)
                {
                    _renderer.CapturePath = _options.Screenshot;
                    _renderer.DrawFrame();
                }
                break;
            }
        }

        // Before the runtime ends, which writes the preferences out.
        _placement.Quit();
        if (bench != null)
            Console.WriteLine(bench.Summary($"{_runtime.SceneManager.ActiveScene.Name} at {_runtime.Screen.Width}x{_runtime.Screen.Height}"));
        _playback?.ReportUnfinished();
        if (_options.DumpState is { } path && GameHost.WriteDump(_runtime, path, headless: false) is not ExitCode.Ok and var failed) return failed;
        if (_playback?.Failed is { } replayFailed) return replayFailed;
        return _options.Screenshot != null && _renderer.LastCaptureFailed ? ExitCode.BadArguments : ExitCode.Ok;
    }

    private bool _rendered;

    private void OnRender()
    {
        _rendered = true;
        _renderer.DrawFrame();
    }

    private void ApplyFrameCap(bool uncapped)
    {
        int fps = uncapped ? 0 : _runtime.TargetFps();
        if (fps == _cappedFps) return;
        _cappedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    private void SyncScreen()
    {
        var screen = _runtime.Screen;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0) { screen.Width = w; screen.Height = h; }
        screen.Dpi = MonitorDpi();
    }

    private void HandleHostKeys(ref bool stepOnce)
    {
        var o = _renderer.Overlay;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        foreach (var key in _input.DrainPressed())
        {
            switch (key)
            {
                case KeyboardKey.F1: o.ShowInfo = !o.ShowInfo; break;
                case KeyboardKey.F2: o.ShowColliders = !o.ShowColliders; break;
                case KeyboardKey.F3: o.ShowNavigation = !o.ShowNavigation; break;
                case KeyboardKey.F5: o.Paused = !o.Paused; break;
                case KeyboardKey.F6: if (o.Paused) stepOnce = true; break;
                case KeyboardKey.F11: _placement.ToggleFullScreen(); break;
                case KeyboardKey.Enter: if (alt) _placement.ToggleFullScreen(); break;
            }
        }
    }
}
