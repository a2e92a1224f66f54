using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Cameras;

/// <summary>The conversions taps and swipes use: a ray through a screen point and a world point on the screen.</summary>
[MemoryDiagnoser]
public class CameraBench
{
    private TestWorld _world = null!;
    private Camera _cam = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        _cam = _world.Create<Camera>("Cam");
        _cam.Orthographic = true;
        _cam.Transform.Position = new Vector3(0f, 40f, -30f);
        _cam.Transform.Rotation = Quat.Euler(50f, 45f, 0f);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public Ray ScreenPointToRay() => _cam.ScreenPointToRay(new Vector2(321f, 456f));

    [Benchmark]
    public Vector3 WorldToScreenPoint() => _cam.WorldToScreenPoint(new Vector3(3f, 0f, 7f));

    [Benchmark]
    public Camera? MainCamera() => Camera.Main;
}
