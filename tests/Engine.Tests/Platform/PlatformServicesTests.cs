/*
 * Checks the services reached through Engine.Platform: game service, haptics, review prompt, cloud
 * store, device information and quitting. Engine.Platform answers for the current runtime, and
 * creating a TestWorld makes its runtime current, so each test creates one before touching a
 * service. Most tests then take the local implementation behind the property, act through
 * Engine.Platform as game code would, and read the result from the local object's records and
 * events.
 */
using System.Globalization;

namespace Shiftwood.Engine.Tests.Platform;

public sealed class PlatformServicesTests
{
    [Fact]
    public void Each_runtime_has_its_own_local_services_and_the_game_service_keeps_its_record_in_that_runtimes_folder()
    {
        using var a = new TestWorld();
        var service = Assert.IsType<LocalGameService>(Engine.Platform.GameService);
        Assert.Same(service, Engine.Platform.GameService);
        Assert.Equal(Path.Combine(a.DataDir, LocalGameService.FileName), service.RecordPath);

        // Creating the second world switches the current runtime, so the same property now gives
        // another service.
        using var b = new TestWorld();
        Assert.NotSame(service, Engine.Platform.GameService);
        a.Runtime.MakeCurrent();
        // Going back gives the first instance again, not a new one: services are kept per runtime.
        Assert.Same(service, Engine.Platform.GameService);
    }

    [Fact]
    public void Installed_services_replace_the_local_ones_and_null_is_refused()
    {
        using var world = new TestWorld();
        var haptics = new LocalHaptics();
        Engine.Platform.Haptics = haptics;
        Assert.Same(haptics, Engine.Platform.Haptics);
        // The setter itself throws, so a missing service shows up where it is installed and not at
        // some later use.
        Assert.Throws<ArgumentNullException>(() => Engine.Platform.GameService = null!);
    }

    [Fact]
    public void Haptic_pulses_are_recorded_with_their_time_and_announced()
    {
        using var world = new TestWorld();
        var haptics = Assert.IsType<LocalHaptics>(Engine.Platform.Haptics);
        var announced = new List<HapticPulse>();
        haptics.Pulsed += announced.Add;

        Engine.Platform.Haptics.Pulse(HapticPulse.SelectionChange);
        // Thirty frames make 0.5 seconds of game time, at 60 frames a second. The times are
        // rounded below to drop small floating-point errors from adding up frames.
        world.Step(30);
        Engine.Platform.Haptics.Pulse(HapticPulse.Light);
        Engine.Platform.Haptics.Pulse(HapticPulse.Heavy);

        Assert.Equal([HapticPulse.SelectionChange, HapticPulse.Light, HapticPulse.Heavy], announced);
        Assert.Equal([0.0, 0.5, 0.5], haptics.Pulses.Select(p => Math.Round(p.time, 6)));
    }

    /// <summary>
    /// Requests and thank-yous are counted apart: two requests give a count of 2 but a single
    /// ThankYouShown.
    /// </summary>
    [Fact]
    public void Every_review_request_is_counted_and_the_thank_you_shows_once()
    {
        using var world = new TestWorld();
        var prompt = Assert.IsType<LocalReviewPrompt>(Engine.Platform.ReviewPrompt);
        int toasts = 0;
        prompt.ThankYouShown += () => toasts++;

        Engine.Platform.ReviewPrompt.RequestReview();
        Engine.Platform.ReviewPrompt.RequestReview();

        Assert.Equal((2, 1), (prompt.Requests, toasts));
    }

    [Fact]
    public void The_cloud_store_keeps_nothing_but_its_callbacks_reach_the_game()
    {
        using var world = new TestWorld();
        var cloud = Assert.IsType<LocalCloudStore>(Engine.Platform.CloudStore);
        var changed = new List<string>();
        var started = new List<bool>();
        Engine.Platform.CloudStore.KeysChanged += keys => changed.AddRange(keys);
        Engine.Platform.CloudStore.Initialised += started.Add;

        // Initialise reports success by itself, which is the true in the expected list; the false
        // comes from RaiseInitialised below.
        Engine.Platform.CloudStore.Initialise();
        // The Raise methods belong to the local class and let a test play the part of the remote
        // side. The handlers were attached through Engine.Platform, so this also shows that both
        // are the same object.
        cloud.RaiseKeysChanged("SaveData", "AllAchievements");
        cloud.RaiseInitialised(false);
        Engine.Platform.CloudStore.Synchronise();

        Assert.Equal(["SaveData", "AllAchievements"], changed);
        Assert.Equal([true, false], started);
        Assert.Equal(1, cloud.SynchroniseCalls);
    }

    [Fact]
    public void Device_name_and_culture_come_from_the_machine_unless_set()
    {
        using var world = new TestWorld();
        Assert.Equal(Environment.MachineName, Engine.Platform.DeviceName);
        Assert.Equal(CultureInfo.CurrentCulture, Engine.Platform.CurrentCulture);

        // This culture writes short dates with the year first, so the text below can only match if
        // the installed culture is the one used, unless the machine's own has the same format.
        Engine.Platform.Device = new LocalDeviceInfo("Mila's tablet", CultureInfo.GetCultureInfo("fr-CA"));

        Assert.Equal("Mila's tablet", Engine.Platform.DeviceName);
        Assert.Equal("2026-01-15", new DateTime(2026, 1, 15).ToString("d", Engine.Platform.CurrentCulture));
    }

    /// <summary>
    /// Quit only passes on a request: it returns to the caller, raises the runtime's event and sets
    /// the flag on Application. Closing is left to the host.
    /// </summary>
    [Fact]
    public void Quit_asks_the_host_to_close()
    {
        using var world = new TestWorld();
        bool asked = false;
        world.Runtime.QuitRequestedEvent += () => asked = true;
        Engine.Platform.Quit();
        Assert.True(asked && Application.IsQuitRequested);
    }
}
