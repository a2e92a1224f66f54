using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Cameras;

/// <summary>
/// The once-per-frame visibility pass: N renderers (about half in view) against a perspective
/// camera, an orthographic camera and a UI camera that does not count.
/// </summary>
[MemoryDiagnoser]
public class VisibilityBench
{
    private sealed class BoxRenderer : Renderer
    {
        public override Bounds Bounds => new(Transform.Position, Vector3.One);
    }

    private sealed class Watcher : Behaviour
    {
        public int Changes;
        protected internal override void OnBecameVisible() => Changes++;
        protected internal override void OnBecameInvisible() => Changes++;
    }

    [Params(500, 2000)]
    public int Renderers;

    private TestWorld _world = null!;
    private VisibilitySystem _system = null!;
    private Transform[] _movers = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        _world.Create<Camera>("Main").FieldOfView = 60f;
        var ortho = _world.Create<Camera>("Map");
        ortho.Orthographic = true;
        ortho.OrthographicSize = 20f;
        ortho.Transform.Position = new Vector3(200f, 50f, 0f);
        ortho.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        _world.Create<Camera>("UIcam").IsUiCamera = true;
        _movers = new Transform[Renderers / 10];
        for (int i = 0; i < Renderers; i++)
        {
            var go = _world.Create("R" + i, ((i % 50) * 4f - 100f, 0f, (i / 50) * 4f + 5f));
            go.AddComponent<BoxRenderer>();
            go.AddComponent<Watcher>();
            if (i % 10 == 0) _movers[i / 10] = go.Transform;
        }
        _world.Step(2);
        _system = _world.Runtime.GetSystem<VisibilitySystem>();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Pass() => _system.BeforeRender();

    /// <summary>A tenth of the renderers jump in or out of view before each pass (each one reports).</summary>
    [Benchmark]
    public void PassWithChanges()
    {
        float dz = (_frame++ & 1) == 0 ? -1000f : 1000f;
        for (int i = 0; i < _movers.Length; i++) _movers[i].Position += new Vector3(0f, 0f, dz);
        _system.BeforeRender();
    }
}
