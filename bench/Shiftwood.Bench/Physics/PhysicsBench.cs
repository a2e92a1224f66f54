using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Physics;

/// <summary>
/// A board of tiles as the game builds them, scaled to N colliders: per tile one walk trigger
/// (10 × 1 × 10, touching its neighbours without contact) and three solids — a gear ball and a
/// standing capsule on the tile (each in contact with its trigger) and a small box above it.
/// A quarter of the colliders are triggers and there are N / 2 contacts, each delivered to a
/// counting behaviour on the tile every step.
/// </summary>
public abstract class PhysicsBoard
{
    protected TestWorld World = null!;
    protected readonly List<Transform> Movers = new();
    protected int Side;

    private sealed class Counter : Behaviour
    {
        public int stays;
        protected internal override void OnTriggerStay(Collider other) => stays++;
    }

    protected void Build(int colliders)
    {
        World = new TestWorld();
        int tiles = colliders / 4;
        Side = (int)MathF.Ceiling(MathF.Sqrt(tiles));
        for (int i = 0; i < tiles; i++)
        {
            var at = new Vector3(i % Side * 10, 0, i / Side * 10);
            var tile = World.Create($"T{i}", at);
            tile.Layer = 13;
            var walk = tile.AddComponent<BoxCollider>();
            walk.Size = new(10, 1, 10);
            walk.IsTrigger = true;
            tile.AddComponent<Counter>();

            var gear = World.Create($"G{i}", at + new Vector3(3, 0.5f, 0));
            gear.AddComponent<SphereCollider>().Radius = 1.2f;
            var pawn = World.Create($"P{i}", at + new Vector3(-3, 1, 2));
            var cap = pawn.AddComponent<CapsuleCollider>();
            cap.Radius = 0.4f;
            cap.Height = 2f;
            var deco = World.Create($"D{i}", at + new Vector3(0, 3, -3));
            deco.AddComponent<BoxCollider>().Size = new(1, 1, 1);
            if (i % 5 == 0) Movers.Add(gear.Transform);
        }
        World.StepFixed(3);
    }

    [GlobalCleanup]
    public void Cleanup() => World.Dispose();
}

/// <summary>One fixed step (a 0.02 s frame of the runtime: physics, trigger delivery and the loop around it).</summary>
[MemoryDiagnoser]
public class PhysicsStepBench : PhysicsBoard
{
    [Params(250, 500, 1000, 2000, 4000)]
    public int Colliders;

    /// <summary>Whether a fifth of the gears slide each step (rebinning and new narrow-phase work), or nothing moves.</summary>
    [Params(false, true)]
    public bool Moving;

    private int _step;

    [GlobalSetup]
    public void Setup() => Build(Colliders);

    [Benchmark]
    public void FixedStep()
    {
        if (Moving)
        {
            float dx = (_step++ & 1) == 0 ? 0.5f : -0.5f;
            foreach (var t in Movers) t.Position += new Vector3(dx, 0, 0);
        }
        World.Runtime.Step(Runtime.FixedStep);
    }
}

/// <summary>A tap's ray from above onto the board, against the tile layer, among 2,000 colliders.</summary>
[MemoryDiagnoser]
public class PhysicsRayBench : PhysicsBoard
{
    private Ray[] _rays = null!;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        Build(2000);
        var rng = new System.Random(7);
        _rays = new Ray[64];
        for (int i = 0; i < _rays.Length; i++)
        {
            var target = new Vector3((float)rng.NextDouble() * Side * 10 - 5, 0, (float)rng.NextDouble() * Side * 10 - 5);
            _rays[i] = new Ray(target + new Vector3(4, 60, -8), new Vector3(-4, -60, 8));
        }
    }

    [Benchmark]
    public bool Raycast() => Shiftwood.Engine.Physics.Raycast(_rays[_next++ & 63], out _, 1000f, 1 << 13);

    [Benchmark]
    public int RaycastAllLayersNonAlloc() => Shiftwood.Engine.Physics.RaycastNonAlloc(_rays[_next++ & 63], _hits, 1000f, -1);

    private readonly RaycastHit[] _hits = new RaycastHit[16];
}
