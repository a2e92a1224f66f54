/*
 * Stands in for the platform's service in tests: Install puts a fresh one into
 * Platform.GameService, and calls are logged as strings that tests match exactly. Reports and
 * increments succeed only while signed in with reportsSucceed set, and answer through Reply, at
 * once or later. Sign-in and loading ignore deferAnswers and answer immediately.
 */
namespace Shiftwood.Game.Tests.persistence;

/// <summary>
/// A scripted game service: it records every call, answers sign-ins from a queue, and keeps the
/// service's own view of which achievements are completed (100 % reports complete them).
/// </summary>
public sealed class FakeGameService : IGameService
{
    public readonly List<string> calls = new();
    public readonly Queue<bool> signInAnswers = new();
    public readonly Dictionary<string, bool> completed = new();
    public bool reportsSucceed = true;
    /// <summary>When set, answers wait in <see cref="pending"/> until <see cref="Answer"/>.</summary>
    public bool deferAnswers;
    public readonly List<Action> pending = new();

    public bool IsSignedIn { get; private set; }
    public string LocalUserName => IsSignedIn ? "Mira" : "";

    public static FakeGameService Install()
    {
        var fake = new FakeGameService();
        Platform.GameService = fake;
        return fake;
    }

    public void SignIn(Action<bool>? done)
    {
        calls.Add("signIn");
        // Each attempt uses up one queued answer; an empty queue means refusal, which also signs
        // out a user who was in.
        IsSignedIn = signInAnswers.Count > 0 && signInAnswers.Dequeue();
        done?.Invoke(IsSignedIn);
    }

    public void LoadAchievements(Action<IReadOnlyList<AchievementState>>? done)
    {
        calls.Add("load");
        done?.Invoke(completed.Select(kv => new AchievementState(kv.Key, kv.Key, kv.Value, kv.Value ? 100 : 0, 0, 0)).ToArray());
    }

    public void ReportProgress(string id, double percent, Action<bool>? done)
    {
        calls.Add($"report {id} {percent}");
        bool ok = reportsSucceed && IsSignedIn;
        // Takes effect during the call, so the achievement can be completed while its answer still
        // waits.
        if (ok && percent >= 100) completed[id] = true;
        Reply(() => done?.Invoke(ok));
    }

    public void IncrementAchievement(string id, int steps, Action<bool>? done)
    {
        calls.Add($"increment {id} {steps}");
        bool ok = reportsSucceed && IsSignedIn;
        Reply(() => done?.Invoke(ok));
    }

    public void ShowAchievementsUI() => calls.Add("show");

    private void Reply(Action answer)
    {
        if (deferAnswers) pending.Add(answer); else answer();
    }

    /// <summary>
    /// Runs the waiting answers in call order, then empties the list so that none is given twice.
    /// </summary>
    public void Answer()
    {
        foreach (var a in pending) a();
        pending.Clear();
    }
}
