using System.Globalization;
using System.Text;

namespace Shiftwood.Game;

/// <summary>
/// Plays a solution into a running game through the engine's real input, frame by frame: the way
/// into the scene (through the map marker, by name with the slot written first, or from the first
/// scene of the build order) and then every step of the file. The host owns the frames: before each
/// frame it calls <see cref="Advance"/>, which feeds that frame's input (or checks a condition) and
/// says whether the replay still runs; a test steps the frames back to back, the window one per
/// shown frame. A step that cannot be done, or a wait that times out, throws
/// <see cref="SolutionReplayException"/> naming the step's file and line.
/// <para>
/// Order of use: construct with the runtime current, <see cref="PrepareProfile"/> on a fresh data
/// folder, load <see cref="StartScene"/>, then Advance and step until Advance returns false, then
/// <see cref="Check"/>.
/// </para>
/// </summary>
public sealed class SolutionReplay
{
    /// <summary>Seconds of real time the way in through the map may take at each of its waits.</summary>
    public const double MapTimeout = 60;
    /// <summary>Centimetres of screen a swipe or a drag travels.</summary>
    public const float StrokeCentimetres = 2f;
    public const double SwipeSeconds = 0.1, DragSeconds = 0.5, PinchSeconds = 0.25;
    /// <summary>Seconds the hero stands on a marker before the tap that enters (the map's settle on arrival).</summary>
    public const double MarkerPause = 1;
    /// <summary>Seconds after the map loads before its opening (the first showing's unlock flight) is known to have begun.</summary>
    public const double MapSettle = 1;

    private readonly Runtime _runtime;
    private readonly ContentDatabase _content;
    private IEnumerator<int>? _steps;
    private string _doing = "nothing yet";
    private int _logStart;
    private readonly bool _wayIn;
    // Whether the solution's scene has been the active one, and whether the game then moved on from it by itself.
    private bool _reached, _left;
    // The selected slot's fields as the replay began, to tell what the level wrote from what it found.
    private Dictionary<string, SlotValue>? _slotAtStart;
    private bool _prepared;

    /// <param name="wayIn">
    /// False when the game already stands in the solution's scene (a journey that came there by
    /// itself): only the file's steps play. With a "map" start and the map already showing, the way
    /// in taps the marker from wherever the map stands.
    /// </param>
    public SolutionReplay(LevelSolution solution, Runtime runtime, ContentDatabase content, bool wayIn = true)
    {
        Solution = solution;
        _wayIn = wayIn;
        _runtime = runtime;
        _content = content;
        StartScene = StartSceneOf(solution, content.BuildOrder);
    }

    /// <summary>The scene a replay of <paramref name="solution"/> loads first: the map, the scene itself, or the first of the build order.</summary>
    public static string StartSceneOf(LevelSolution solution, IReadOnlyList<string> buildOrder) => solution.Start.Via switch
    {
        SolutionVia.Map => SolutionLoader.MapScene,
        SolutionVia.Direct => solution.Scene,
        _ => buildOrder.Count > 0 ? buildOrder[0] : throw new SolutionReplayException($"{solution.File}: a \"boot\" start needs a scene in the build order"),
    };

    public LevelSolution Solution { get; }

    /// <summary>The scene the host loads before the first <see cref="Advance"/>.</summary>
    public string StartScene { get; }

    /// <summary>What the replay is doing now, for a message or an overlay line.</summary>
    public string Doing => _doing;

    /// <summary>The frame's time step the traces are timed by: the game's target rate.</summary>
    private double FrameTime => 1.0 / (Application.TargetFrameRate > 0 ? Math.Min(Application.TargetFrameRate, 1000) : 60);

    private InputState Input => _runtime.GetSystem<InputState>();

    /// <summary>
    /// Writes the profile the way in needs, as the game itself would have left it: for the map, a new
    /// slot whose progress opens the scene's marker; for a direct start, a new slot with the solution's
    /// slot fields. A boot start writes nothing. Call on an empty data folder, the runtime current.
    /// </summary>
    public void PrepareProfile()
    {
        _runtime.MakeCurrent();
        _logStart = _runtime.LogBuffer.Entries.Count;
        switch (Solution.Start.Via)
        {
            case SolutionVia.Map:
            {
                int marker = MarkerIndex();
                var fields = new Dictionary<string, SlotValue>(StringComparer.Ordinal) { ["mainProgress"] = new SlotValue(marker, null) };
                WriteNewSlot(fields);
                break;
            }
            case SolutionVia.Direct:
                WriteNewSlot(Solution.Start.Slot);
                break;
        }
        _slotAtStart = SlotFields();
        _prepared = true;
    }

    /// <summary>The selected slot's fields a solution may expect, or null when no slot is selected yet (a boot start).</summary>
    private static Dictionary<string, SlotValue>? SlotFields()
    {
        SaveSlot slot;
        try { slot = Saving.GetSelectedSave(); }
        catch (SaveSlotException) { return null; }
        var fields = new Dictionary<string, SlotValue>(StringComparer.Ordinal);
        foreach (var field in SlotValue.Fields.Keys)
            if (field != SlotValue.CheckPoint) fields[field] = SlotValue.Of(slot, field);
        return fields;
    }

    private int MarkerIndex()
    {
        var roots = _content.BuildDetached(SolutionLoader.MapScene, out var errors)
            ?? throw new SolutionReplayException($"{Solution.File}: the map '{SolutionLoader.MapScene}' does not build: {string.Join("; ", errors)}");
        int i = 0;
        foreach (var r in roots)
            foreach (var level in r.GetComponentsInChildren<MapLevel>(includeInactive: true))
            {
                if (level.GameObject.Name == Solution.Scene) return i;
                i++;
            }
        throw new SolutionReplayException($"{Solution.File}: no marker on '{SolutionLoader.MapScene}' leads to '{Solution.Scene}'");
    }

    private static void WriteNewSlot(IReadOnlyDictionary<string, SlotValue> fields)
    {
        // The first read creates the empty document, as the game's first save does.
        Saving.GetSaveDataString(false);
        Saving.CreateNewSaveSlot();
        var slots = Saving.GetDataList(Saving.GetSaveDataString(false))
            ?? throw new SolutionReplayException("the new save slot could not be read back");
        int number = PlayerPrefs.GetInt(PrefKeys.LocalSelectedSlot);
        foreach (var slot in slots)
            if (slot.saveSlot == number)
                foreach (var (field, value) in fields) value.WriteTo(slot, field);
        Saving.StoreData(slots);
    }

    /// <summary>
    /// Feeds the coming frame's input, or checks what a step waits for. True: step a frame and call
    /// again. False: the last step is done. Throws <see cref="SolutionReplayException"/> on a fault.
    /// </summary>
    public bool Advance()
    {
        _runtime.MakeCurrent();
        if (_steps == null)
        {
            // A game already under way (no profile prepared): what its slot holds now is the start,
            // whether the replay comes in through the map or stands in its scene already.
            if (!_prepared) _slotAtStart = SlotFields();
            _steps = Steps().GetEnumerator();
        }
        NoteScene();
        try
        {
            if (_steps.MoveNext()) return true;
            _doing = "done";
            return false;
        }
        catch (InvalidOperationException e)
        {
            // An object off the screen, no camera: the step cannot be made as a player would.
            throw new SolutionReplayException($"{_doing}: {e.Message}");
        }
    }

    private void NoteScene()
    {
        var sm = _runtime.SceneManager;
        bool inScene = sm.ActiveScene.Name == Solution.Scene;
        if (inScene && !sm.IsLoadPending) _reached = true;
        else if (_reached && !inScene) _left = true;
    }

    private IEnumerable<int> Steps()
    {
        if (_wayIn && Solution.Start.Via == SolutionVia.Map)
            foreach (var f in ThroughTheMap()) yield return f;
        foreach (var a in Solution.Actions)
        {
            _doing = $"{Solution.File}({a.Line}): {a.JsonPath}: {a}";
            foreach (var f in Play(a)) yield return f;
        }
    }

    // ---- the way in through the map ----

    private IEnumerable<int> ThroughTheMap()
    {
        string where = $"{Solution.File}: the way in through '{SolutionLoader.MapScene}'";
        _doing = $"{where}: the map to load";
        foreach (var f in Until(() => SceneIs(SolutionLoader.MapScene), MapTimeout)) yield return f;
        _doing = $"{where}: the map's opening to end";
        // The first showing's unlock flight starts a moment after the load; a tap before it would be lost.
        foreach (var f in Wait(MapSettle)) yield return f;
        foreach (var f in Until(() => !GameManager.CinematicRunning && FindMarker() != null, MapTimeout)) yield return f;
        var marker = FindMarker()!;
        var hero = GameObject.Find("Player")?.GetComponent<Player>();
        if (!marker.playerInside)
        {
            _doing = $"{where}: the tap on the marker '{Solution.Scene}'";
            foreach (var f in InputTrace.Tap(Input, InputTrace.ScreenPointOf(_runtime, marker.GameObject))) yield return f;
            _doing = $"{where}: her walk to the marker '{Solution.Scene}'";
            foreach (var f in Until(() => marker.playerInside && (hero == null || !hero.walking), MapTimeout)) yield return f;
            foreach (var f in Wait(MarkerPause)) yield return f;
        }
        _doing = $"{where}: the tap that enters '{Solution.Scene}'";
        foreach (var f in InputTrace.Tap(Input, InputTrace.ScreenPointOf(_runtime, marker.GameObject))) yield return f;
        _doing = $"{where}: the scene '{Solution.Scene}' to load";
        foreach (var f in Until(() => SceneIs(Solution.Scene), MapTimeout)) yield return f;
    }

    private MapLevel? FindMarker()
    {
        var levels = GameObject.Find("MapLevels")?.GetComponent<MapController>()?.mapColliders;
        if (levels == null) return null;
        foreach (var l in levels)
            if (l.GameObject.Name == Solution.Scene && l.GameObject.ActiveInHierarchy) return l;
        return null;
    }

    // ---- the steps ----

    private IEnumerable<int> Play(SolutionAction a)
    {
        switch (a.Kind)
        {
            case SolutionActionKind.Swipe:
            case SolutionActionKind.Drag:
            {
                var tile = TileNamed(a.Target!);
                var from = InputTrace.ScreenPointOf(_runtime, tile);
                var to = from + SwipeSectors.DirectionOf(a.Way) * (StrokeCentimetres * Input.PixelsPerCentimetre);
                double seconds = a.Kind == SolutionActionKind.Swipe ? SwipeSeconds : DragSeconds;
                return InputTrace.Drag(Input, from, to, InputTrace.FramesFor(seconds, FrameTime));
            }
            case SolutionActionKind.Tap:
                return InputTrace.Tap(Input, InputTrace.ScreenPointOf(_runtime, Object(a.Target!)));
            case SolutionActionKind.TapCell:
                return InputTrace.Tap(Input, InputTrace.ScreenPointOf(_runtime, TileOnCell(a.Cell)));
            case SolutionActionKind.Pinch:
            {
                var screen = _runtime.Screen;
                return InputTrace.Pinch(Input, new Vector2(screen.Width * 0.5f, screen.Height * 0.5f), a.Amount, InputTrace.FramesFor(PinchSeconds, FrameTime));
            }
            case SolutionActionKind.Key:
                return InputTrace.PressKey(Input, a.Key);
            case SolutionActionKind.Wait:
                return Wait(a.Seconds);
            default:
                return Until(ConditionOf(a), a.Seconds);
        }
    }

    private Func<bool> ConditionOf(SolutionAction a) => a.Condition switch
    {
        SolutionCondition.HeroStill => () => GameObject.Find("Player")?.GetComponent<Player>() is not { walking: true },
        SolutionCondition.TilesStill => () => !GameManager.tilesMoving,
        SolutionCondition.Scene => () => SceneIs(a.Target!),
        SolutionCondition.Object => () => GameObject.Find(a.Target!) != null,
        _ => () => LoggedSinceStart(a.Target!),
    };

    private bool SceneIs(string scene) =>
        _runtime.SceneManager.ActiveScene.Name == scene && !_runtime.SceneManager.IsLoadPending;

    private bool LoggedSinceStart(string part)
    {
        var lines = _runtime.LogBuffer.Entries;
        for (int i = Math.Min(_logStart, lines.Count); i < lines.Count; i++)
            if (lines[i].Message.Contains(part, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Frames with the hands still until <paramref name="seconds"/> of game time have passed.</summary>
    private static IEnumerable<int> Wait(double seconds)
    {
        double end = Time.GameTime + seconds;
        int n = 0;
        while (Time.GameTime < end - 1e-6) yield return n++;
    }

    /// <summary>Frames until the condition holds; throws after <paramref name="timeout"/> seconds of real time (a paused game still times out).</summary>
    private IEnumerable<int> Until(Func<bool> condition, double timeout)
    {
        double end = Time.UnscaledTime + timeout;
        int n = 0;
        while (!condition())
        {
            if (Time.UnscaledTime >= end)
                throw new SolutionReplayException($"{_doing}: not met after {timeout.ToString("0.##", CultureInfo.InvariantCulture)} s ({Situation()})");
            yield return n++;
        }
    }

    private string Situation()
    {
        var sm = _runtime.SceneManager;
        var sb = new StringBuilder($"active scene '{sm.ActiveScene.Name}'");
        if (sm.IsLoadPending) sb.Append($", loading '{sm.PendingSceneName}'");
        if (GameManager.tilesMoving) sb.Append(", tiles moving");
        if (GameManager.CinematicRunning) sb.Append(", a cinematic running");
        if (GameObject.Find("Player")?.GetComponent<Player>() is { walking: true }) sb.Append(", the hero walking");
        var lines = _runtime.LogBuffer.Entries;
        for (int i = Math.Min(_logStart, lines.Count); i < lines.Count; i++)
            if (lines[i].Level is LogLevel.Warning or LogLevel.Error) sb.Append("; ").Append(lines[i]);
        return sb.ToString();
    }

    private GameObject Object(string path) =>
        GameObject.Find(path) ?? throw new SolutionReplayException($"{_doing}: no active object '{path}' in scene '{_runtime.SceneManager.ActiveScene.Name}'");

    /// <summary>"<board>/<tile>": the board by its name wherever it sits, then its tile.</summary>
    private GameObject TileNamed(string path)
    {
        int slash = path.LastIndexOf('/');
        var board = slash > 0 ? GameObject.Find(path[..slash]) : null;
        return board?.Transform.Find(path[(slash + 1)..])?.GameObject
            ?? throw new SolutionReplayException($"{_doing}: no active tile '{path}' in scene '{_runtime.SceneManager.ActiveScene.Name}'");
    }

    private GameObject TileOnCell((int board, int x, int y) cell)
    {
        var boards = GameObject.Find("BoardManager")?.GetComponent<BoardManager>()
            ?? throw new SolutionReplayException($"{_doing}: no \"BoardManager\" in scene '{_runtime.SceneManager.ActiveScene.Name}'");
        if (cell.board > boards.boards.Length)
            throw new SolutionReplayException($"{_doing}: the scene has {boards.boards.Length} board(s), not {cell.board}");
        return boards.GetActiveTileWithCoordinates(new Vector2(cell.x, cell.y), cell.board - 1)
            ?? throw new SolutionReplayException($"{_doing}: no tile stands on cell ({cell.x}, {cell.y}) of board {cell.board}");
    }

    // ---- the end ----

    /// <summary>
    /// What the solution expects after its last step, checked: the solution's scene was played and
    /// the game left it by itself for the expected scene, which is active now; the selected save
    /// slot holds the expected fields, and every field the replay saw change (a checkpoint, the
    /// resume name) is one the solution expects; no warning or error was logged since
    /// <see cref="PrepareProfile"/>. Empty when all holds.
    /// </summary>
    public IReadOnlyList<string> Check()
    {
        _runtime.MakeCurrent();
        NoteScene();
        var faults = new List<string>();
        var expect = Solution.Expect;
        string active = _runtime.SceneManager.ActiveScene.Name;
        if (!_reached)
            faults.Add($"{Solution.File}: the replay never stood in '{Solution.Scene}' (the active scene is '{active}')");
        else if (expect.Scene != Solution.Scene && !_left)
            faults.Add($"{Solution.File}: the scene '{Solution.Scene}' never ended: it is still the active one");
        if (expect.Scene != null && !SceneIs(expect.Scene))
            faults.Add($"{Solution.File}: expected the scene '{expect.Scene}', the active scene is '{active}'");
        {
            SaveSlot? slot = null;
            try { slot = Saving.GetSelectedSave(); }
            catch (SaveSlotException e) { if (expect.Slot.Count > 0) faults.Add($"{Solution.File}: no save slot to check: {e.Message}"); }
            if (slot != null)
            {
                foreach (var (field, want) in expect.Slot)
                {
                    var got = SlotValue.Of(slot, field);
                    if (got != want) faults.Add($"{Solution.File}: expected the slot's {field} {want}, it holds {got}");
                }
                foreach (var (field, now) in SlotFields() ?? [])
                {
                    bool expected = expect.Slot.ContainsKey(field) || (field == "midLevelProgress" && expect.Slot.ContainsKey(SlotValue.CheckPoint));
                    if (expected) continue;
                    // With no slot at the start, the level made one: its fields began as a new slot's.
                    var before = _slotAtStart != null && _slotAtStart.TryGetValue(field, out var b) ? b : SlotValue.Of(new SaveSlot(), field);
                    if (before != now)
                        faults.Add($"{Solution.File}: the level wrote the slot's {field} {now} (it was {before}); \"expect\" does not say it");
                }
            }
        }
        var lines = _runtime.LogBuffer.Entries;
        for (int i = Math.Min(_logStart, lines.Count); i < lines.Count; i++)
            if (lines[i].Level is LogLevel.Warning or LogLevel.Error) faults.Add($"logged: {lines[i]}");
        return faults;
    }
}
