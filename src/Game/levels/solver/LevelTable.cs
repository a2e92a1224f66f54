using System.Globalization;
using System.Text;

namespace Shiftwood.Game;

/// <summary>Where a level stands in its chapter, which sets the band its solver figures should fall in.</summary>
public enum LevelBand { Opener, Middle, Finale }

/// <summary>
/// The level table (docs/levels.md): every level scene in map order with its solver figures, the
/// game's difficulty curve. The order is the world map's markers in hierarchy order, each followed by
/// the scenes its level leads through (the scene its solution ends in, else its exit's scene) until
/// the level returns to the map; then the winter expansion's levels in the order of the hub's
/// stations, each until it returns to the hub. Only scenes that exist are listed. Generated, never
/// edited by hand.
/// </summary>
public static class LevelTable
{
    public const string MapScene = "Level_map";
    public const string HubScene = "ExpansionWinterLevelSelect";
    public const string DocumentPath = "docs/levels.md";
    public const string Command = "dotnet run --project src/Desktop -- --level-table docs/levels.md";

    /// <summary>One level's line of the table.</summary>
    public sealed record Row
    {
        public required string Scene { get; init; }
        public required string Chapter { get; init; }
        public LevelBand Band { get; init; }
        public IReadOnlyList<string> Mechanisms { get; init; } = Array.Empty<string>();
        public SolveResult? Result { get; init; }
        public double? RandomShare { get; init; }
        public string MovableLines { get; init; } = "";
        public int MovableCount { get; init; }
        public int LineCount { get; init; }
        public LevelSolver.ShippedMoves? Shipped { get; init; }
        public string? LeadsTo { get; init; }
        /// <summary>Why the solver has no figures for the level (no solution file, a goal it cannot search).</summary>
        public string? Problem { get; init; }
        public IReadOnlyList<string> OutsideBand { get; init; } = Array.Empty<string>();
    }

    /// <summary>The table of the content, as docs/levels.md holds it.</summary>
    public static string Generate(ContentDatabase content)
    {
        var rows = Rows(content);
        return Markdown(rows, OffTheMap(content, rows));
    }

    /// <summary>
    /// Level scenes of the build order that no map marker leads to (the prologue): each with its build
    /// index, the way a developer reaches it besides <c>--scene</c>. The winter hub is not one of them:
    /// the start menu's Bonus leads there.
    /// </summary>
    public static IReadOnlyList<(string scene, int index)> OffTheMap(ContentDatabase content, IReadOnlyList<Row> rows)
    {
        var listed = new HashSet<string>(rows.Select(r => r.Scene), StringComparer.Ordinal);
        var order = content.BuildOrder;
        var off = new List<(string, int)>();
        for (int i = 0; i < order.Count; i++)
        {
            string scene = order[i];
            if (scene != MapScene && scene != HubScene && ChapterOf(scene) != scene && !listed.Contains(scene)) off.Add((scene, i));
        }
        return off;
    }

    /// <summary>The markers of the world map in hierarchy order: the scenes the map enters.</summary>
    public static IReadOnlyList<string> MapMarkers(ContentDatabase content)
    {
        if (!content.HasScene(MapScene)) return Array.Empty<string>();
        using var map = SolverScene.Open(content, MapScene, settle: false);
        var names = new List<string>();
        foreach (var c in map.Components())
            if (c is MapLevel marker) names.Add(marker.Name);
        return names;
    }

    /// <summary>The scenes the hub's stations open, in hierarchy order (each station's gate under its object).</summary>
    public static IReadOnlyList<string> HubStations(ContentDatabase content)
    {
        if (!content.HasScene(HubScene)) return Array.Empty<string>();
        using var hub = SolverScene.Open(content, HubScene, settle: false);
        var names = new List<string>();
        foreach (var c in hub.Components())
            if (c is LevelSelect station)
                foreach (var gate in station.GameObject.GetComponentsInChildren<LoadLevelOnPlayerEnter>(includeInactive: true))
                    if (!string.IsNullOrEmpty(gate.levelToLoad)) names.Add(gate.levelToLoad);
        return names;
    }

    public static IReadOnlyList<Row> Rows(ContentDatabase content)
    {
        var rows = new List<Row>();
        var listed = new HashSet<string>();
        // A level's chain ends where it goes back to where it was entered from: the map, or the hub.
        void Chain(string first, string home)
        {
            for (string? scene = first; scene != null && scene != home && content.HasScene(scene) && listed.Add(scene);)
            {
                var row = Measure(content, scene);
                rows.Add(row);
                scene = row.LeadsTo;
            }
        }
        foreach (var marker in MapMarkers(content)) Chain(marker, MapScene);
        foreach (var station in HubStations(content)) Chain(station, HubScene);
        return WithBands(rows);
    }

    /// <summary>"Level03_2" → "3"; the expansion's levels → "expansion"; anything else keeps its name.</summary>
    public static string ChapterOf(string scene)
    {
        if (scene.StartsWith("ExpansionWinter", StringComparison.Ordinal)) return "expansion";
        if (scene.Length >= 7 && scene.StartsWith("Level", StringComparison.Ordinal) && char.IsAsciiDigit(scene[5]) && char.IsAsciiDigit(scene[6]))
            return int.Parse(scene.AsSpan(5, 2), CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture);
        return scene;
    }

    // The first level of a chapter in map order opens it; the last of a chapter of two or more closes it.
    private static List<Row> WithBands(List<Row> rows)
    {
        var result = new List<Row>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            bool first = i == 0 || rows[i - 1].Chapter != rows[i].Chapter;
            bool last = i == rows.Count - 1 || rows[i + 1].Chapter != rows[i].Chapter;
            var band = first ? LevelBand.Opener : last ? LevelBand.Finale : LevelBand.Middle;
            var r = rows[i] with { Band = band };
            result.Add(r with { OutsideBand = r.Result is { } res && r.RandomShare is { } share && Solvable(res)
                ? Judge(band, res.Minimum, share, res.ShortestCount, r.MovableCount, r.LineCount)
                : Array.Empty<string>() });
        }
        return result;
    }

    private static bool Solvable(SolveResult r) => r.Outcome is SolveOutcome.Solved or SolveOutcome.AlreadySolved;

    /// <summary>
    /// What of a level's figures lies outside its band (the level design guide's table): the minimum
    /// moves, the share of random play that wins, the number of shortest plans ("one or a few": at most
    /// 3 for an opener and a finale, 6 mid-chapter) and, beyond the opener, how many lines move
    /// (most mid-chapter, all in a finale). A start that is already solved is always outside.
    /// </summary>
    public static IReadOnlyList<string> Judge(LevelBand band, int minimum, double share, long shortest, int movable, int lines)
    {
        var outside = new List<string>();
        if (minimum == 0) outside.Add("solved at the start");
        var (low, high) = band switch { LevelBand.Opener => (1, 3), LevelBand.Middle => (3, 8), _ => (6, 15) };
        if (minimum > 0 && (minimum < low || minimum > high)) outside.Add($"minimum {minimum} not in {low}–{high}");
        switch (band)
        {
            case LevelBand.Opener when share < 0.05:
                outside.Add($"random share {Percent(share)} below 5 %"); break;
            case LevelBand.Middle when share < 0.001 || share > 0.02:
                outside.Add($"random share {Percent(share)} not in 0.1–2 %"); break;
            case LevelBand.Finale when share >= 0.0005:
                outside.Add($"random share {Percent(share)} not below 0.05 %"); break;
        }
        long few = band == LevelBand.Middle ? 6 : 3;
        if (shortest > few) outside.Add($"{shortest} shortest plans, more than {few}");
        if (band == LevelBand.Middle && movable * 2 <= lines) outside.Add($"{movable} of {lines} lines move, not most");
        if (band == LevelBand.Finale && movable < lines) outside.Add($"{movable} of {lines} lines move, not all");
        return outside;
    }

    /// <summary>Opens the scene, reads what it is made of and runs the solver on it.</summary>
    private static Row Measure(ContentDatabase content, string scene)
    {
        LevelSolution? solution = null;
        string? problem = null;
        try { solution = LevelSolver.FindSolution(content, scene); }
        catch (ContentException e) { problem = "its solution file does not load: " + e.Errors[0]; }
        if (solution == null && problem == null) problem = "no solution file";

        using var opened = SolverScene.Open(content, scene);
        var components = opened.Components();
        var row = new Row
        {
            Scene = scene,
            Chapter = ChapterOf(scene),
            Mechanisms = MechanismsOf(components),
            LeadsTo = solution?.Expect.Scene ?? ExitOf(components),
        };

        BoardPuzzle puzzle;
        try { puzzle = new BoardPuzzle(); }
        catch (InvalidOperationException e) { return row with { Problem = problem ?? e.Message }; }
        var lines = puzzle.MovableLines(puzzle.Start);
        row = row with { MovableLines = DescribeLines(lines, out int movable), MovableCount = movable, LineCount = LinesHoldingTiles(puzzle) };
        if (solution == null) return row with { Problem = problem };

        GoalCheck goal;
        try { goal = GoalCheck.For(solution.Goal); }
        catch (SolverException e) { return row with { Problem = e.Message }; }
        // Bounded by moves alone: the table is checked to be current, so what it says must not depend on
        // how busy the machine is (a time bound cut the hardest level short on a loaded one).
        var result = ShortestSolution.Search(puzzle, goal, timeBound: TimeSpan.MaxValue);
        double? share = Solvable(result) ? RandomPlay.Share(puzzle, goal, 2 * result.Minimum) : null;
        var shipped = solution.Moves.Count > 0 ? LevelSolver.CheckMoves(puzzle, goal, LevelSolver.MoveNames(solution)) : null;
        return row with { Result = result, RandomShare = share, Shipped = shipped };
    }

    /// <summary>The scene a level's exit loads, when it has one.</summary>
    private static string? ExitOf(List<Component> components)
    {
        foreach (var c in components)
            if (c is LoadLevelOnPlayerEnter exit && !string.IsNullOrEmpty(exit.levelToLoad)) return exit.levelToLoad;
        return null;
    }

    /// <summary>The puzzle pieces and creatures a scene's components make, in a fixed order.</summary>
    private static readonly (string name, Func<Component, bool> uses)[] MechanismKinds =
    {
        ("paths", c => c is Tile && c.GetComponentInChildren<NavSurface>(includeInactive: true) != null),
        ("bridges", c => c is Tile { most: true }),
        ("water", c => c is Water),
        ("gears", c => c is Zupcanik or Gear or GearController),
        ("mill and lifts", c => c is Mill or Lift),
        ("lasers", c => c is LaserController or LaserController2 or LaserEnd),
        ("rails", c => c is Tracks or Train or TileTrackRotation),
        ("machines", c => c is ConveyorBelt or Kolica or IronMachine),
        ("lily pads", c => c is Lokvanj or TileLokvanj or LokvanjTraversal),
        ("frog", c => c is Frog),
        ("tile enemies", c => c is Enemy),
        ("webs and spiders", c => c is TileMreza or Mreza or Pauk),
        ("robot", c => c is Robot),
        ("boss", c => c is Boss or BossController),
        ("ring turn", c => c is StecakRotate),
        ("flip", c => c is SiriStecakIntro),
        ("twist levers", c => c is TwistRotateTiles or HandleRotator),
        ("guide bird", c => c is RedBird or RedBirdScript),
    };

    private static IReadOnlyList<string> MechanismsOf(List<Component> components)
    {
        var found = new List<string>();
        foreach (var (name, uses) in MechanismKinds)
        {
            foreach (var c in components)
            {
                if (!uses(c)) continue;
                found.Add(name);
                break;
            }
        }
        return found;
    }

    private static int LinesHoldingTiles(BoardPuzzle puzzle)
    {
        var lines = new HashSet<(int board, bool row, int at)>();
        for (int i = 0; i < puzzle.TileCount; i++)
        {
            var (x, y) = puzzle.CellOf(puzzle.Start, i);
            int b = puzzle.BoardOf(i);
            lines.Add((b, true, y));
            lines.Add((b, false, x));
        }
        return lines.Count;
    }

    private static string DescribeLines(IReadOnlyList<(string board, int[] rows, int[] columns)> boards, out int movable)
    {
        movable = 0;
        var parts = new List<string>();
        foreach (var (board, rows, columns) in boards)
        {
            movable += rows.Length + columns.Length;
            var text = new List<string>();
            if (rows.Length > 0) text.Add((rows.Length == 1 ? "row " : "rows ") + Ranges(rows));
            if (columns.Length > 0) text.Add((columns.Length == 1 ? "column " : "columns ") + Ranges(columns));
            if (text.Count == 0) text.Add("none");
            parts.Add((boards.Count > 1 ? board + ": " : "") + string.Join(", ", text));
        }
        return string.Join("; ", parts);
    }

    /// <summary>[1, 2, 3, 5] → "1–3, 5".</summary>
    public static string Ranges(IReadOnlyList<int> sorted)
    {
        var parts = new List<string>();
        for (int i = 0; i < sorted.Count;)
        {
            int j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] == sorted[j] + 1) j++;
            parts.Add(j == i ? sorted[i].ToString(CultureInfo.InvariantCulture)
                : j == i + 1 ? $"{sorted[i]}, {sorted[j]}" : $"{sorted[i]}–{sorted[j]}");
            i = j + 1;
        }
        return string.Join(", ", parts);
    }

    private static string Percent(double share) => (share * 100).ToString(share >= 0.01 ? "0.0" : "0.00", CultureInfo.InvariantCulture) + " %";

    public static string Markdown(IReadOnlyList<Row> rows, IReadOnlyList<(string scene, int index)>? offTheMap = null)
    {
        var sb = new StringBuilder();
        sb.Append($"""
            # Levels

            Generated by `{Command}`; do not edit it by hand. A test regenerates it and fails when it is stale.

            Every level scene in map order: the world map's markers in order, each followed by the scenes its
            level leads through. The solver's figures are judged against the bands of the level design guide
            (`../shared/docs/level-design.md` in the project's shared notes): the first level of a chapter is its
            opener, the last its finale, the others the middle of the chapter.

            - **Minimum**: the fewest tile moves (slides, ring turns and flips where the scene offers them) that meet
              the goal of the level's solution file, proved by a breadth-first search over every arrangement. Tile
              enemies are part of an arrangement: each slide steps them along their lanes, and the tile under one stays put.
            - **Shortest plans**: the move sequences of that length that solve it (two moves that leave the same
              arrangement count once).
            - **Random share**: of {RandomPlay.DefaultSequences:N0} sequences of twice the minimum moves, each move drawn evenly from the
              moves the arrangement offers (seed {RandomPlay.DefaultSeed}), the share in which the goal holds after some move.
            - **Lines that move**: the rows and columns holding a run of two or more tiles that are free to slide at the start.
            - **Shipped**: the moves listed in the solution file, and whether they are a shortest solution.


            """.Replace("\r\n", "\n"));
        sb.Append("| # | Scene | Chapter | Band | Mechanisms | Minimum | Shortest plans | Random share | Lines that move | Shipped | Leads to | Outside its band |\n");
        sb.Append("|---:|---|---|---|---|---:|---:|---:|---|---|---|---|\n");
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            var cells = new List<string>
            {
                (i + 1).ToString(CultureInfo.InvariantCulture),
                r.Scene,
                r.Chapter,
                r.Band.ToString().ToLowerInvariant(),
                r.Mechanisms.Count == 0 ? "—" : string.Join(", ", r.Mechanisms),
                MinimumCell(r),
                r.Result is { } res && Solvable(res) ? res.ShortestCount.ToString(CultureInfo.InvariantCulture) : "—",
                r.RandomShare is { } share ? Percent(share) : "—",
                r.LineCount == 0 ? "—" : $"{(r.MovableLines.Length == 0 ? "none" : r.MovableLines)} ({r.MovableCount} of {r.LineCount})",
                ShippedCell(r),
                r.LeadsTo ?? "—",
                r.Problem != null ? "not measured: " + r.Problem : r.OutsideBand.Count == 0 ? "—" : string.Join("; ", r.OutsideBand),
            };
            sb.Append("| ").Append(string.Join(" | ", cells)).Append(" |\n");
        }
        if (offTheMap is { Count: > 0 })
        {
            sb.Append("\nIn the build order but on no map marker, so no play leads there: ");
            sb.Append(string.Join("; ", offTheMap.Select(o => $"{o.scene} (build index {o.index}, `--scene {o.scene}` or the developer menu's button of that index)")));
            sb.Append(".\n");
        }
        return sb.ToString();
    }

    private static string MinimumCell(Row r) => r.Result switch
    {
        null => "—",
        { Outcome: SolveOutcome.Solved or SolveOutcome.AlreadySolved } res => res.Minimum.ToString(CultureInfo.InvariantCulture),
        { Outcome: SolveOutcome.NoSolutionWithin } res => $"none within {res.MoveBound}",
        var res => $"above {res.Depth} (time bound)",
    };

    private static string ShippedCell(Row r)
    {
        if (r.Shipped is not { } s) return r.Problem == "no solution file" ? "—" : "no moves listed";
        if (s.Error != null) return "unreadable: " + s.Error;
        if (!s.Solves) return $"{s.Count} moves, do not solve it";
        string moves = s.Count == 1 ? "1 move" : $"{s.Count} moves";
        return r.Result is { } res && Solvable(res) && res.Minimum == s.Count && s.FirstSolvedAfter == s.Count ? moves + ", shortest" : moves;
    }
}
