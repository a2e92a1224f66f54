namespace Shiftwood.Desktop.Automation;

/// <summary>Ctrl+C (or a polite kill) ends the loop after the frame, so the dump and screenshot are still written.</summary>
internal sealed class QuitSignal : IDisposable
{
    private readonly System.Runtime.InteropServices.PosixSignalRegistration? _term;
    private volatile bool _requested;

    public QuitSignal()
    {
        Console.CancelKeyPress += OnCancel;
        try { _term = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; _requested = true; }); }
        catch (PlatformNotSupportedException) { }
    }

    public bool Requested => _requested;

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // A second Ctrl+C while the first is being honoured ends the process the hard way.
        if (_requested) return;
        e.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        _term?.Dispose();
    }
}
