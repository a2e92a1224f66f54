using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Input;

/// <summary>
/// A whole frame of a world with 200 objects and 30 gesture handlers (ten of them nested ten deep)
/// while a finger drags: the raw state is advanced, the recognizer reports a drag change, and every
/// handler receives it in hierarchy order. The idle frame is the same world with the finger held still.
/// </summary>
[MemoryDiagnoser]
public class GestureBench
{
    private sealed class Handler : Behaviour, ITapHandler, ISwipeHandler, IDragHandler, IPinchHandler
    {
        public int Events;
        public void OnTap(TapGesture g) => Events++;
        public void OnSwipe(SwipeGesture g) => Events++;
        public void OnDrag(DragGesture g) => Events++;
        public void OnPinch(PinchGesture g) => Events++;
    }

    private TestWorld _world = null!;
    private InputState _input = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        _world.Create<GestureRecognizer>("InputManager");
        for (int i = 0; i < 200; i++)
        {
            var go = _world.Create("Obj" + i);
            if (i % 10 == 0) go.AddComponent<Handler>();
        }
        // Ten more handlers deeper down, to make the hierarchy ordering do some work.
        var root = _world.Create("Deep");
        var parent = root.Transform;
        for (int i = 0; i < 10; i++)
        {
            var child = _world.Create("D" + i);
            child.Transform.SetParent(parent);
            child.AddComponent<Handler>();
            parent = child.Transform;
        }
        _input = _world.Input.State;
        _input.TouchDown(0, new Vector2(100f, 100f));
        _world.Step();
        _input.TouchMove(0, new Vector2(200f, 100f));
        _world.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void DragFrame()
    {
        _input.TouchMove(0, new Vector2(200f + (_frame++ & 1) * 10f, 100f));
        _world.Step();
    }

    [Benchmark]
    public void IdleFrame() => _world.Step();
}
