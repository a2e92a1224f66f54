using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Animation;

/// <summary>
/// One headless frame of a scene with 200 animated creatures: each animator plays looping
/// motions on its own object and a child (position, rotation, scale, a float field curve, an
/// activation key), fires clip events into an (almost) empty method, and is switched between
/// states by game code now and then. Steady state: every state has been entered once.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    private TestWorld _world = null!;

    /// <summary>The set-up world, for benchmarks that add more load to it.</summary>
    internal TestWorld World => _world;

    [Params(200)]
    public int Animators { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var controller = AnimatorController.FromJson("Busy", BusyAnimators.Controller);
        for (int i = 0; i < Animators; i++)
        {
            var walker = BusyAnimators.Spawn(controller, i);
            // Spread them over their loops, as AnimationOffset does, so events do not all land on one frame.
            walker.animator!.Play("idle", 0, i / (float)Animators);
        }
        _world.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "one frame, 200 animators")]
    public void Frame() => _world.Step(1);
}
