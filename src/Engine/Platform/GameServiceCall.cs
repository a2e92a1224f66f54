namespace Shiftwood.Engine;

/// <summary>One call the game made to the local game service and how it was answered (for tests and the debug overlay).</summary>
public readonly record struct GameServiceCall(string Operation, string Id, double Value, bool Succeeded)
{
    public override string ToString() =>
        Id.Length == 0 ? $"{Operation} → {(Succeeded ? "ok" : "failed")}"
        : $"{Operation} {Id} {Value.ToString(System.Globalization.CultureInfo.InvariantCulture)} → {(Succeeded ? "ok" : "failed")}";
}
