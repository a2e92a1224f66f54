using System.Globalization;

namespace Shiftwood.Engine;

/// <summary>What the game asks about the device: the name the player knows it by (save slots
/// record it) and the culture dates and numbers are written in.</summary>
public interface IDeviceInfo
{
    string DeviceName { get; }
    CultureInfo CurrentCulture { get; }
}
