namespace Shiftwood.Desktop;

/// <summary>Runs the game: loads content, builds the runtime and drives it with or without a window.</summary>
internal static class GameHost
{
    public static int Run(HostOptions options)
    {
        Console.Error.WriteLine("shiftwood: the content loader is not wired in yet");
        return ExitCode.ContentErrors;
    }
}
