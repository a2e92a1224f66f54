namespace Shiftwood.Desktop;

/// <summary>
/// Mirrors the engine log to the console while the game runs: information to standard output,
/// warnings and errors to standard error, so a script can tell them apart. A player's console
/// shows only warnings, errors and the few lines worth reading (the host's own remarks, where the
/// saves live, which scene loaded); --verbose shows every line. The runtime's log buffer, and so
/// the state dump, keeps every line either way.
/// </summary>
internal sealed class ConsoleLog : IDisposable
{
    private readonly object _gate = new();
    private readonly bool _verbose;

    public ConsoleLog(bool verbose)
    {
        _verbose = verbose;
        Log.Written += Write;
    }

    /// <summary>Whether a player's console (no --verbose) shows the line.</summary>
    public static bool ShownByDefault(LogEntry e) =>
        e.Level != LogLevel.Info
        || e.Category == "host"
        || (e.Category == "engine.storage" && e.Message.StartsWith("persistent data folder: ", StringComparison.Ordinal));

    private void Write(LogEntry e)
    {
        if (!_verbose && !ShownByDefault(e)) return;
        lock (_gate)
        {
            var w = e.Level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(e.ToString());
        }
    }

    public void Dispose() => Log.Written -= Write;
}
