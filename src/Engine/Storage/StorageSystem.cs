namespace Shiftwood.Engine;

/// <summary>
/// The runtime's storage: its preference store and its save-file store, both in the persistent
/// data folder and both opened on first use. Preferences reach the disk within
/// <see cref="PrefsFlushDelay"/> seconds of the first unsaved change (measured in unscaled time, so
/// an open menu with time scale 0 does not hold them back), on an explicit save, and at shutdown;
/// a crash therefore loses at most about the last second of changes.
/// </summary>
public sealed class StorageSystem : RuntimeSystem
{
    public const string PrefsFileName = "prefs.json";
    /// <summary>Seconds (unscaled) a change may wait before the preferences file is written.</summary>
    public const double PrefsFlushDelay = 1.0;

    private PreferenceStore? _prefs;
    private SaveFileStore? _saveFiles;
    private double _dirtySince = -1; // unscaled time the pending change was first seen; -1 none

    public PreferenceStore Prefs =>
        _prefs ??= new PreferenceStore(Path.Combine(Runtime.PersistentDataPath, PrefsFileName), Runtime.Clock);

    public SaveFileStore SaveFiles =>
        _saveFiles ??= new SaveFileStore(Runtime.PersistentDataPath, Runtime.Clock);

    /// <summary>The runtime's storage (created on first use).</summary>
    internal static StorageSystem Current =>
        (Runtime.Current ?? throw new InvalidOperationException("storage used with no runtime running")).GetSystem<StorageSystem>();

    // Last phase of the frame: changes made anywhere in this frame are seen here.
    protected internal override void BeforeRender()
    {
        if (_prefs == null) return;
        if (!_prefs.IsDirty) { _dirtySince = -1; return; }
        double now = Runtime.unscaledTime;
        if (_dirtySince < 0) _dirtySince = now;
        if (now - _dirtySince < PrefsFlushDelay - 1e-9) return;
        // A failed write is logged by the store; try again after another delay rather than every frame.
        _dirtySince = _prefs.Save() ? -1 : now;
    }

    protected internal override void Shutdown() => _prefs?.Save();
}
