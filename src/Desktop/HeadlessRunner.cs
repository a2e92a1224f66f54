using System.Diagnostics;
using Shiftwood.Desktop.Automation;

namespace Shiftwood.Desktop;

/// <summary>
/// The game without a window (--headless), for machines with no display: frames of exactly one
/// target-frame-rate tick (1/60 s by default), so a run repeats frame for frame. With --frames the
/// frames run back to back; otherwise they are paced to real time like the window would.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(HostOptions options, ContentDatabase db, string scene, SolutionPlayback? playback = null)
    {
        using var runtime = GameHost.CreateRuntime(options, db, options.Width, options.Height, 96f, playback?.DataDir);
        playback?.Bind(runtime, db);
        if (GameHost.LoadStartScene(runtime, db, playback?.StartScene ?? scene) is { } failed) return failed;
        bool bounded = options.Frames != null || options.Seconds != null;
        using var quit = new QuitSignal();

        var clock = Stopwatch.StartNew();
        var bench = options.BenchFrames is { } n ? new FrameStats(n) : null;
        bool paced = options.Frames == null && bench == null;
        double next = 0;
        int frames = 0;
        while (true)
        {
            int fps = runtime.TargetFps();
            double dt = 1.0 / fps;
            long start = Stopwatch.GetTimestamp();
            if (playback != null && !playback.BeforeFrame(dt, bounded)) break;
            runtime.StepLogged(dt);
            frames++;
            if (bench != null)
            {
                if (bench.Warm)
                {
                    bench.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    if (bench.Full) break;
                }
                else bench.WarmUp(frames, clock.Elapsed.TotalSeconds);
            }
            if (options.Frames is { } max && frames >= max) break;
            if (options.Seconds is { } s && clock.Elapsed.TotalSeconds >= s) break;
            if (runtime.QuitRequested || quit.Requested) break;
            if (paced)
            {
                next += dt;
                var wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                else if (wait < -0.25) next = clock.Elapsed.TotalSeconds; // fell behind: do not race to catch up
            }
        }

        if (bench != null) Console.WriteLine(bench.Summary($"{scene} headless"));
        playback?.ReportUnfinished();
        if (options.DumpState is { } path && GameHost.WriteDump(runtime, path, headless: true) is not ExitCode.Ok and var dumpFailed) return dumpFailed;
        return playback?.Failed ?? ExitCode.Ok;
    }
}
