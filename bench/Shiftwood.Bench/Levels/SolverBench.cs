using BenchmarkDotNet.Attributes;
using Shiftwood.Game;
using Shiftwood.Testing;

namespace Shiftwood.Bench.Levels;

/// <summary>
/// The shortest-solution search on the opening level ("Level01_1", 3 × 3): the whole search for its
/// goal (845 arrangements), and an exhaustive search of every arrangement within four moves for a
/// goal no arrangement meets (a path to a tree off the board), so the count tested is fixed.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private SolverScene _scene = null!;
    private BoardPuzzle _puzzle = null!;
    private GoalCheck _exit = null!, _nowhere = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = SolverScene.Open(TestWorld.RepoContent, "Level01_1");
        _puzzle = new BoardPuzzle();
        _exit = GoalCheck.For(new SolutionGoal("path", "Player", "Exit/LevelEnd"));
        _nowhere = GoalCheck.For(new SolutionGoal("path", "Player", "Decor/TreeA"));
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark]
    public int OpeningLevel() => ShortestSolution.Search(_puzzle, _exit).Explored;

    [Benchmark]
    public int EveryArrangementWithinFourMoves() => ShortestSolution.Search(_puzzle, _nowhere, moveBound: 4).Explored;
}
