namespace Shiftwood.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the engine log. <see cref="Frame"/> is the runtime's frame count when it was written.</summary>
public readonly record struct LogEntry(LogLevel Level, string Category, string Message, int Frame)
{
    public override string ToString() => Category.Length == 0
        ? $"[{Level}] {Message}"
        : $"[{Level}] {Category}: {Message}";
}

/// <summary>
/// The engine log. Game code writes plain diagnostic lines here ("CIN START", "EVENT ..."); tests
/// read them back from the current runtime's buffer, the host mirrors them to the console.
/// Lines go to the current runtime's buffer (if any) and to every global listener.
/// </summary>
public static class Log
{
    /// <summary>Listeners for every line of every runtime (the host's console writer).</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, "", message);
    public static void Info(string category, string message) => Write(LogLevel.Info, category, message);
    public static void Warning(string message) => Write(LogLevel.Warning, "", message);
    public static void Warning(string category, string message) => Write(LogLevel.Warning, category, message);
    public static void Error(string message) => Write(LogLevel.Error, "", message);
    public static void Error(string category, string message) => Write(LogLevel.Error, category, message);

    public static void Exception(string context, Exception e) =>
        Write(LogLevel.Error, "engine", $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string category, string message)
    {
        var rt = Runtime.Current;
        var entry = new LogEntry(level, category, message, rt?.FrameCount ?? 0);
        rt?.LogBuffer.Add(entry);
        Written?.Invoke(entry);
    }
}

/// <summary>A runtime's log lines: every line kept (tests look them up), plus a short tail for dumps.</summary>
public sealed class LogBuffer
{
    private readonly List<LogEntry> _entries = new();
    /// <summary>Upper bound on kept lines, so a long play session does not grow without limit.</summary>
    public int Capacity { get; set; } = 20000;

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Add(LogEntry e)
    {
        if (_entries.Count >= Capacity) _entries.RemoveRange(0, Capacity / 4);
        _entries.Add(e);
    }

    public void Clear() => _entries.Clear();

    public bool Contains(string message)
    {
        foreach (var e in _entries) if (e.Message == message) return true;
        return false;
    }

    public bool ContainsSubstring(string part)
    {
        foreach (var e in _entries) if (e.Message.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    public IReadOnlyList<LogEntry> Tail(int n) => _entries.Count <= n ? _entries.ToArray() : _entries.GetRange(_entries.Count - n, n);
}
