using System.Runtime.CompilerServices;
using Shiftwood.Engine;

namespace Shiftwood.Testing;

public sealed partial class TestWorld
{
    /// <summary>This world's tween system (created on first use).</summary>
    public TweenSystem Tweens
    {
        get
        {
            Runtime.MakeCurrent();
            return Runtime.GetSystem<TweenSystem>();
        }
    }

    /// <summary>Live tweens of this world, one line each ("MoveX of 'T3' [Normal] 0.1/0.3s").</summary>
    public List<string> LiveTweens()
    {
        var handles = new List<Tween>();
        Runtime.FindSystem<TweenSystem>()?.GetActive(handles);
        var lines = new List<string>(handles.Count);
        foreach (var h in handles) lines.Add(h.ToString());
        return lines;
    }
}

internal static class TweenPendingDescriber
{
    // Registered once when the harness loads, so RunUntil failures list the tweens still running.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() =>
        TestWorld.PendingDescribers.Add(static (world, sb) => world.Runtime.FindSystem<TweenSystem>()?.Describe(sb));
}
