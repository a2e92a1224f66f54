using BenchmarkDotNet.Attributes;
using Shiftwood.Bench.Animation;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Presentation;

/// <summary>
/// The whole presentation budget in one frame: 200 animators with motions and clip events,
/// 20 particle systems of 200 particles and 50 line renderers of 10 points, all in one world.
/// </summary>
[MemoryDiagnoser]
public class PresentationFrameBench
{
    private AnimatorBench _animators = null!;
    private TestWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _animators = new AnimatorBench { Animators = 200 };
        _animators.Setup();
        _world = _animators.World;
        _world.AddRenderingLoad(systems: 20, particlesEach: 200, lines: 50, pointsEach: 10);
        _world.Step(240);
    }

    [GlobalCleanup]
    public void Cleanup() => _animators.Cleanup();

    [Benchmark]
    public void BusyFrame()
    {
        _world.Runtime.MakeCurrent();
        _world.Runtime.Step(TestWorld.FrameTime);
    }
}
