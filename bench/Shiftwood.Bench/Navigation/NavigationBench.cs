using System.Numerics;
using BenchmarkDotNet.Attributes;
using Shiftwood.Engine;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Navigation;

/// <summary>Rebuild of the walk grid after a tile moved, on the 100 × 100 level.</summary>
[MemoryDiagnoser]
public class NavRebuildBench
{
    private TestWorld _world = null!;
    private NavWorld _nav = null!;
    private Transform _tile = null!;
    private bool _flip;

    [Params(NavBenchLevel.Ground.Frame, NavBenchLevel.Ground.Full)]
    public NavBenchLevel.Ground Ground;

    [Params(0.5f, 0.25f)]
    public float CellSize;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        var tiles = NavBenchLevel.Build(_world, Ground);
        _tile = tiles[24].Transform;   // the centre tile
        _nav = _world.Runtime.GetSystem<NavWorld>();
        _nav.CellSize = CellSize;
        _nav.RebuildIfChanged();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>A tile slides by a step of its move and the grid is rebuilt.</summary>
    [Benchmark]
    public int RebuildAfterTileMove()
    {
        _world.Runtime.MakeCurrent();
        _flip = !_flip;
        _tile.Position = new Vector3(0f, _flip ? -0.02f : 0f, 0f);
        _nav.RebuildIfChanged();
        return _nav.RebuildCount;
    }

    /// <summary>
    /// What a level does after every move: the tile lands, then a path check runs. The first query
    /// after a rebuild also labels the grid's regions.
    /// </summary>
    [Benchmark]
    public NavMeshPathStatus RebuildThenPathCheck()
    {
        _world.Runtime.MakeCurrent();
        _flip = !_flip;
        _tile.Position = new Vector3(0f, _flip ? -0.02f : 0f, 0f);
        NavMesh.CalculatePath(new Vector3(-40f, 0f, 10f), new Vector3(40f, 0f, -10f), NavMesh.AllAreas, _path);
        return _path.Status;
    }

    private readonly NavMeshPath _path = new();
}

/// <summary>Path queries across the 100 × 100 level (ground round the board).</summary>
[MemoryDiagnoser]
public class NavPathBench
{
    private TestWorld _world = null!;
    private readonly NavMeshPath _path = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        NavBenchLevel.Build(_world, NavBenchLevel.Ground.Frame);
        if (!NavMesh.CalculatePath(new Vector3(-45f, 0f, -45f), new Vector3(45f, 0f, 45f), NavMesh.AllAreas, _path) || _path.Status != NavMeshPathStatus.Complete)
            throw new InvalidOperationException("bench level: no complete path corner to corner");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>Ground corner to the opposite corner: the straight line crosses the board's path network.</summary>
    [Benchmark]
    public NavMeshPathStatus CornerToCorner()
    {
        _world.Runtime.MakeCurrent();
        NavMesh.CalculatePath(new Vector3(-45f, 0f, -45f), new Vector3(45f, 0f, 45f), NavMesh.AllAreas, _path);
        return _path.Status;
    }

    /// <summary>West ground to east ground along a row of tiles, through the path pieces.</summary>
    [Benchmark]
    public NavMeshPathStatus AcrossTheBoard()
    {
        _world.Runtime.MakeCurrent();
        NavMesh.CalculatePath(new Vector3(-40f, 0f, 10f), new Vector3(40f, 0f, -10f), NavMesh.AllAreas, _path);
        return _path.Status;
    }
}

/// <summary>One frame of the runtime with 20 agents walking across the level.</summary>
[MemoryDiagnoser]
public class NavAgentsBench
{
    private TestWorld _world = null!;
    private readonly List<NavMeshAgent> _agents = new();

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        NavBenchLevel.Build(_world, NavBenchLevel.Ground.Frame);
        for (int i = 0; i < 20; i++)
        {
            // Ten walk the northern ground strip, ten go back and forth through the board.
            var start = i < 10 ? new Vector3(-45f, 0f, 38f + i * 0.9f) : new Vector3(-40f, 0f, -30f + ((i - 10) % 7) * 10f);
            var go = _world.Create("Agent" + i, start);
            _agents.Add(go.AddComponent<NavMeshAgent>());
        }
        for (int i = 0; i < 60; i++) Frame();
        foreach (var a in _agents)
            if (!a.HasPath || a.Velocity.Length() < 3f) throw new InvalidOperationException($"bench agent '{a.Name}' is not walking");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark]
    public void Frame()
    {
        _world.Runtime.MakeCurrent();
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.HasPath) continue;
            var p = a.Transform.Position;
            a.SetDestination(new Vector3(p.X < 0f ? 45f - (i % 10) * 0.5f : -45f + (i % 10) * 0.5f, 0f, p.Z));
        }
        _world.Runtime.Step(TestWorld.FrameTime);
    }
}
