namespace Shiftwood.Engine;

/// <summary>
/// A cloud store with no cloud: it keeps nothing and nothing changes elsewhere. Start-up reports
/// success at once; tests raise the callbacks themselves with <see cref="RaiseKeysChanged"/> and
/// <see cref="RaiseInitialised"/>.
/// </summary>
public sealed class LocalCloudStore : ICloudStore
{
    public event Action<IReadOnlyList<string>>? KeysChanged;
    public event Action<bool>? Initialised;

    public int SynchroniseCalls { get; private set; }
    public bool IsInitialised { get; private set; }

    public void Initialise() => RaiseInitialised(true);

    public void Synchronise() => SynchroniseCalls++;

    public void RaiseKeysChanged(params string[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        KeysChanged?.Invoke(keys);
    }

    public void RaiseInitialised(bool success)
    {
        IsInitialised = success;
        Initialised?.Invoke(success);
    }
}
