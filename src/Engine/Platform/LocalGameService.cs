using System.Globalization;

namespace Shiftwood.Engine;

/// <summary>
/// A game service that lives on this computer: the player signs in as the local user, and the
/// service's own record of achievements is a file in the persistent data folder
/// (<see cref="FileName"/>, written atomically after every change). It answers at once.
/// </summary>
/// <remarks>
/// <para>It behaves like a remote service where the game can tell: reports fail while nobody is
/// signed in, unknown identifiers and increments of one-shot achievements are refused, progress
/// never goes back. <see cref="FailSignIn"/> and <see cref="FailReports"/> make it refuse like a
/// service that cannot be reached, so the game's catch-up after a later sign-in can be tried.</para>
/// <para>A record that cannot be read as JSON is moved aside (kept, never overwritten) and the
/// service starts from an empty record. A record that exists but cannot be read at all (for example,
/// no permission) makes every report fail rather than overwrite it.</para>
/// </remarks>
public sealed class LocalGameService : IGameService
{
    public const string FileName = "gameservice.json";
    private const string Category = "engine.platform";

    private readonly string _path;
    private readonly IClock _clock;
    private readonly string _userName;
    private readonly Dictionary<string, AchievementDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly List<GameServiceCall> _calls = new();
    private Dictionary<string, ServiceAchievement>? _record;
    private bool _recordUnreadable;

    /// <param name="dataFolder">Where the record lives (the persistent data folder).</param>
    /// <param name="achievements">The achievements the service offers; more can be added with <see cref="Define"/>.</param>
    /// <param name="userName">The player's name once signed in; the system's user name by default.</param>
    /// <param name="clock">Dates of unlocks; the system clock by default.</param>
    public LocalGameService(string dataFolder, IEnumerable<AchievementDefinition>? achievements = null, string? userName = null, IClock? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _path = Path.Combine(dataFolder, FileName);
        _clock = clock ?? SystemClock.Instance;
        _userName = string.IsNullOrWhiteSpace(userName) ? Environment.UserName : userName;
        if (achievements != null) Define(achievements);
    }

    /// <summary>Sign-in answers false (as when the service cannot be reached).</summary>
    public bool FailSignIn { get; set; }

    /// <summary>Progress reports and increments answer false and change nothing.</summary>
    public bool FailReports { get; set; }

    public bool IsSignedIn { get; private set; }

    public string LocalUserName => IsSignedIn ? _userName : "";

    public string RecordPath => _path;

    /// <summary>Every call so far with its answer, oldest first.</summary>
    public IReadOnlyList<GameServiceCall> Calls => _calls;

    /// <summary>Raised when an achievement becomes earned (the game shows a card for it).</summary>
    public event Action<AchievementState>? AchievementUnlocked;

    /// <summary>Raised by <see cref="ShowAchievementsUI"/> with every achievement (the game draws the screen: this service has none of its own).</summary>
    public event Action<IReadOnlyList<AchievementState>>? AchievementsScreenShown;

    /// <summary>Adds achievements the service offers (an identifier given again replaces its definition).</summary>
    public void Define(IEnumerable<AchievementDefinition> achievements)
    {
        ArgumentNullException.ThrowIfNull(achievements);
        foreach (var a in achievements)
        {
            if (!_definitions.ContainsKey(a.Id)) _order.Add(a.Id);
            _definitions[a.Id] = a;
        }
    }

    public IReadOnlyCollection<AchievementDefinition> Definitions => _definitions.Values;

    public void SignIn(Action<bool>? onDone)
    {
        bool ok = !FailSignIn;
        if (ok) IsSignedIn = true;
        else Log.Info(Category, "game service: sign-in refused");
        Answer("SignIn", "", 0, ok, onDone);
    }

    public void SignOut() => IsSignedIn = false;

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>>? onLoaded)
    {
        IReadOnlyList<AchievementState> states = IsSignedIn ? States() : [];
        _calls.Add(new GameServiceCall("LoadAchievements", "", states.Count, IsSignedIn));
        onLoaded?.Invoke(states);
    }

    /// <summary>Every achievement's state as the record holds it, in definition order (readable without signing in, for tools).</summary>
    public List<AchievementState> States()
    {
        var list = new List<AchievementState>(_order.Count);
        foreach (var id in _order) list.Add(StateOf(id));
        return list;
    }

    public AchievementState StateOf(string achievementId)
    {
        var def = _definitions.GetValueOrDefault(achievementId) ?? new AchievementDefinition(achievementId);
        var rec = Record().GetValueOrDefault(achievementId);
        return new AchievementState(def.Id, def.Title, rec?.completed ?? false, rec?.percent ?? 0, rec?.steps ?? 0, def.TotalSteps);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? onDone)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        if (double.IsNaN(percent)) throw new ArgumentOutOfRangeException(nameof(percent), $"progress of '{achievementId}' is NaN");
        percent = Math.Clamp(percent, 0, 100);
        if (!CanReport("ReportProgress", achievementId, percent, onDone, out var def)) return;
        Change("ReportProgress", def, percent, onDone, a =>
        {
            if (def.IsIncremental) a.steps = Math.Max(a.steps, (int)Math.Floor(percent / 100.0 * def.TotalSteps + 1e-9));
            a.percent = Math.Max(a.percent, def.IsIncremental ? 100.0 * a.steps / def.TotalSteps : percent);
        });
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool>? onDone)
    {
        ArgumentNullException.ThrowIfNull(achievementId);
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        if (!CanReport("Increment", achievementId, steps, onDone, out var def)) return;
        if (!def.IsIncremental)
        {
            Log.Warning(Category, $"game service: '{achievementId}' is not incremental; report its progress instead");
            Answer("Increment", achievementId, steps, false, onDone);
            return;
        }
        Change("Increment", def, steps, onDone, a =>
        {
            a.steps = (int)Math.Min((long)a.steps + steps, def.TotalSteps);
            a.percent = 100.0 * a.steps / def.TotalSteps;
        });
    }

    public void ShowAchievementsUI()
    {
        if (!IsSignedIn)
        {
            Log.Info(Category, "game service: achievements screen needs a signed-in player");
            _calls.Add(new GameServiceCall("ShowAchievements", "", 0, false));
            return;
        }
        _calls.Add(new GameServiceCall("ShowAchievements", "", 0, true));
        var states = States();
        try { AchievementsScreenShown?.Invoke(states); }
        catch (Exception e) { Log.Exception("achievements screen", e); }
    }

    // ---------------- record ----------------

    private bool CanReport(string op, string id, double value, Action<bool>? onDone, out AchievementDefinition def)
    {
        def = null!;
        string? refusal =
            !IsSignedIn ? "nobody is signed in"
            : FailReports ? "the service is unreachable"
            : !_definitions.TryGetValue(id, out def!) ? "no such achievement"
            : null;
        if (refusal == null)
        {
            Record(); // loads the record on first use, which may find it unreadable
            if (!_recordUnreadable) return true;
            refusal = "its record cannot be read";
        }
        Log.Info(Category, $"game service: {op} {id} refused: {refusal}");
        Answer(op, id, value, false, onDone);
        return false;
    }

    private void Change(string op, AchievementDefinition def, double value, Action<bool>? onDone, Action<ServiceAchievement> change)
    {
        var record = Record();
        record.TryGetValue(def.Id, out var a);
        var before = a?.Clone();
        a ??= new ServiceAchievement { id = def.Id };
        change(a);
        bool unlocked = false;
        if (!a.completed && (def.IsIncremental ? a.steps >= def.TotalSteps : a.percent >= 100))
        {
            a.completed = true;
            a.unlockedAt = _clock.Now.ToString("s", CultureInfo.InvariantCulture);
            unlocked = true;
        }
        record[def.Id] = a;
        if (!Save())
        {
            // Keep memory and file in step: the report did not happen.
            if (before == null) record.Remove(def.Id);
            else record[def.Id] = before;
            Answer(op, def.Id, value, false, onDone);
            return;
        }
        if (unlocked)
        {
            try { AchievementUnlocked?.Invoke(StateOf(def.Id)); }
            catch (Exception e) { Log.Exception("achievement unlocked " + def.Id, e); }
        }
        Answer(op, def.Id, value, true, onDone);
    }

    private void Answer(string op, string id, double value, bool ok, Action<bool>? onDone)
    {
        _calls.Add(new GameServiceCall(op, id, value, ok));
        onDone?.Invoke(ok);
    }

    private Dictionary<string, ServiceAchievement> Record()
    {
        if (_record != null) return _record;
        _record = new Dictionary<string, ServiceAchievement>(StringComparer.Ordinal);
        string? text;
        try { text = AtomicFile.ReadAllTextOrNull(_path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            if (e is System.Text.DecoderFallbackException) { MoveAside("it is not UTF-8 text"); return _record; }
            Log.Error(Category, $"game service: cannot read {_path} ({e.Message}); reports are refused so it is not overwritten");
            _recordUnreadable = true;
            return _record;
        }
        if (text == null) return _record;
        try
        {
            var file = JsonRecord.FromJson<ServiceRecordFile>(text);
            foreach (var a in file?.achievements ?? [])
                if (a != null && !string.IsNullOrEmpty(a.id)) _record[a.id] = a;
        }
        catch (JsonRecordException e) { MoveAside(e.Message); }
        return _record;
    }

    private void MoveAside(string why)
    {
        try
        {
            string aside = AtomicFile.MoveAside(_path, _clock.Now);
            Log.Warning(Category, $"game service: {FileName} could not be read ({why}); kept as {Path.GetFileName(aside)}, starting afresh");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Category, $"game service: {FileName} could not be read ({why}) nor moved aside ({e.Message}); reports are refused");
            _recordUnreadable = true;
        }
    }

    private bool Save()
    {
        var file = new ServiceRecordFile();
        foreach (var id in _record!.Keys.Order(StringComparer.Ordinal)) file.achievements.Add(_record[id]);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            AtomicFile.WriteAllText(_path, JsonRecord.ToJson(file, indented: true));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error(Category, $"game service: cannot write {_path}: {e.Message}");
            return false;
        }
    }
}

/// <summary>The local game service's file: its own record of every achievement reported to it.</summary>
internal sealed class ServiceRecordFile
{
    public List<ServiceAchievement> achievements = new();
}

internal sealed class ServiceAchievement
{
    public string id = "";
    public double percent;
    public int steps;
    public bool completed;
    /// <summary>Local date and time of the unlock, ISO 8601 without zone; empty until earned.</summary>
    public string unlockedAt = "";

    public ServiceAchievement Clone() => (ServiceAchievement)MemberwiseClone();
}
