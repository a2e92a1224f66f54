using System.Diagnostics;

namespace Shiftwood.Engine;

/// <summary>Debug-only checks of the engine's own invariants (not for bad content or misuse).</summary>
public static class Verify
{
    [Conditional("DEBUG")]
    public static void That(bool condition, string rule)
    {
        if (!condition) throw new InvalidOperationException("engine invariant broken: " + rule);
    }
}
