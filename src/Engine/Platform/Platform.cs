using System.Globalization;

namespace Shiftwood.Engine;

/// <summary>
/// The current runtime's platform services (see <see cref="PlatformSystem"/>): game service,
/// haptics, review prompt, cloud store and device. Each can be replaced, by the host or a test.
/// </summary>
public static class Platform
{
    private static PlatformSystem System =>
        (Runtime.Current ?? throw new InvalidOperationException("Platform used with no runtime running")).GetSystem<PlatformSystem>();

    public static IGameService GameService { get => System.GameService; set => System.GameService = value; }
    public static IHaptics Haptics { get => System.Haptics; set => System.Haptics = value; }
    public static IReviewPrompt ReviewPrompt { get => System.ReviewPrompt; set => System.ReviewPrompt = value; }
    public static ICloudStore CloudStore { get => System.CloudStore; set => System.CloudStore = value; }
    public static IDeviceInfo Device { get => System.Device; set => System.Device = value; }

    /// <summary>The device's name as the player knows it.</summary>
    public static string DeviceName => System.Device.DeviceName;

    /// <summary>The culture dates and numbers are written in.</summary>
    public static CultureInfo CurrentCulture => System.Device.CurrentCulture;

    /// <summary>Asks the host to close the game at the end of the frame.</summary>
    public static void Quit() => Application.Quit();
}
