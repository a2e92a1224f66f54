namespace Shiftwood.Desktop;

/// <summary>
/// Mirrors the engine log to the console while the game runs: information to standard output,
/// warnings and errors to standard error, so a script can tell them apart.
/// </summary>
internal sealed class ConsoleLog : IDisposable
{
    private readonly object _gate = new();

    public ConsoleLog() => Log.Written += Write;

    private void Write(LogEntry e)
    {
        lock (_gate)
        {
            var w = e.Level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(e.ToString());
        }
    }

    public void Dispose() => Log.Written -= Write;
}
