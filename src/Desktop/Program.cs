namespace Shiftwood.Desktop;

/// <summary>Exit codes of the executable; scripts and tests rely on them.</summary>
internal static class ExitCode
{
    public const int Ok = 0;
    /// <summary>--solve found no solution within its bounds.</summary>
    public const int NotSolved = 1;
    public const int BadArguments = 2;
    public const int ContentErrors = 3;
    public const int NoDisplay = 4;
}

internal static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine("shiftwood: " + error);
            Console.Error.WriteLine(HostOptions.Usage);
            return ExitCode.BadArguments;
        }
        // Requested help goes to standard output with success, unlike the usage text above.
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return ExitCode.Ok;
        }
        return GameHost.Run(options);
    }
}
