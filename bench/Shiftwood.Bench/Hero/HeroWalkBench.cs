using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Game;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Hero;

/// <summary>
/// The hero test scene ("HeroTest": 4 × 4 board, ground, the hero, tap handlers): a frame with her
/// standing, and one whole walk from the ground onto the second tile of the walkway and back,
/// from the destination to her stop (about 250 frames), measured as a unit.
/// </summary>
[MemoryDiagnoser]
public class HeroWalkBenchmarks
{
    private TestWorld _world = null!;
    private Player _hero = null!;
    private Vector3 _tile, _ground;

    [GlobalSetup]
    public void Setup()
    {
        TestWorld.ResetStatics += GameStatics.ResetForTests;
        _world = TestWorld.FromContent("HeroTest");
        _world.Step(60);
        _hero = _world.Get("Player").GetComponent<Player>()!;
        _tile = _world.Get("Tiles01/T22").Transform.Position;
        _ground = _hero.Transform.Position;
        WalkThereAndBack(); // warm pools and caches
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void StandingFrame() => _world.Runtime.Step(TestWorld.FrameTime);

    [Benchmark]
    public void WalkThereAndBack()
    {
        Walk(_tile);
        Walk(_ground);
    }

    private void Walk(Vector3 to)
    {
        _hero.agent!.SetDestination(to);
        _world.Runtime.Step(TestWorld.FrameTime);
        while (_hero.walking) _world.Runtime.Step(TestWorld.FrameTime);
        for (int i = 0; i < 20; i++) _world.Runtime.Step(TestWorld.FrameTime);
    }
}
