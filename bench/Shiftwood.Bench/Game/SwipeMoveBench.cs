using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Game;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Game;

/// <summary>
/// The test board ("BoardTest", 5 × 5): an idle frame, and one whole swipe move of a five-tile row
/// from the swipe to the frame after TilesMoved (about 50 frames), measured as a unit.
/// </summary>
[MemoryDiagnoser]
public class SwipeMoveBenchmarks
{
    private TestWorld _world = null!;
    private SwipeTiles _swipe = null!;
    private GameObject _tile = null!;
    private bool _moved;

    [GlobalSetup]
    public void Setup()
    {
        TestWorld.ResetStatics += GameStatics.ResetForTests;
        _world = TestWorld.FromContent("BoardTest");
        _world.Step(60);
        _swipe = _world.Get("InputManager").GetComponent<SwipeTiles>()!;
        _tile = _world.Get("Tiles01/T13");
        EventManager.TilesMovedEvent += OnMoved;
        WholeSwipeMove(); // warm pools and caches
    }

    private void OnMoved(int direction) => _moved = true;

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void IdleFrame() => _world.Runtime.Step(TestWorld.FrameTime);

    [Benchmark]
    public void WholeSwipeMove()
    {
        _moved = false;
        _swipe.OnSwipeSiri(_tile, (int)SwipeDirection.UpperRight);
        while (!_moved) _world.Runtime.Step(TestWorld.FrameTime);
        // Let the rise's overshoot settle so every run starts from a board at rest.
        for (int i = 0; i < 30; i++) _world.Runtime.Step(TestWorld.FrameTime);
    }
}
