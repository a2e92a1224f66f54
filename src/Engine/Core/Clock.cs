namespace Shiftwood.Engine;

/// <summary>Where dates come from. The engine never reads the wall clock itself; the host passes
/// <see cref="SystemClock"/>, tests a <see cref="FixedClock"/>.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime Now => DateTime.Now;
}

public sealed class FixedClock(DateTime now) : IClock
{
    public DateTime Now { get; set; } = now;
    public void Advance(TimeSpan by) => Now += by;
}
