namespace Shiftwood.Desktop;

internal static class RuntimeExtensions
{
    /// <summary>The frame rate the game asked for (Application.TargetFrameRate), 60 when it asked for none.</summary>
    public static int TargetFps(this Runtime runtime)
    {
        runtime.MakeCurrent();
        int fps = Application.TargetFrameRate;
        return fps > 0 ? Math.Min(fps, 1000) : 60;
    }

    /// <summary>
    /// One frame. A scene load that fails at the end of the frame keeps the old scene running (the
    /// engine's rule); the host logs the report instead of stopping the player's game.
    /// </summary>
    public static void StepLogged(this Runtime runtime, double dt)
    {
        try { runtime.Step(dt); }
        catch (ContentException e)
        {
            foreach (var error in e.Errors) Log.Error("content", error.ToString());
        }
    }
}
