namespace Shiftwood.Engine;

/// <summary>
/// The platform's cloud key-value store, as far as the game uses it: it reports which keys
/// changed elsewhere and whether its start-up synchronised.
/// </summary>
public interface ICloudStore
{
    /// <summary>Keys that another device changed.</summary>
    event Action<IReadOnlyList<string>>? KeysChanged;

    /// <summary>The start-up synchronisation finished, successfully or not.</summary>
    event Action<bool>? Initialised;

    void Initialise();
    void Synchronise();
}
