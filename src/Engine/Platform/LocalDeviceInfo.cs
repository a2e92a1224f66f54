using System.Globalization;

namespace Shiftwood.Engine;

/// <summary>
/// This computer: its machine name and the user's culture, each of which can be set instead
/// (tests fix both, so a run does not depend on the machine it runs on).
/// </summary>
public sealed class LocalDeviceInfo : IDeviceInfo
{
    private string? _name;
    private CultureInfo? _culture;

    public LocalDeviceInfo() { }

    public LocalDeviceInfo(string deviceName, CultureInfo culture)
    {
        DeviceName = deviceName;
        CurrentCulture = culture;
    }

    public string DeviceName
    {
        get => _name ?? Environment.MachineName;
        set { ArgumentException.ThrowIfNullOrEmpty(value); _name = value; }
    }

    public CultureInfo CurrentCulture
    {
        get => _culture ?? CultureInfo.CurrentCulture;
        set { ArgumentNullException.ThrowIfNull(value); _culture = value; }
    }
}
