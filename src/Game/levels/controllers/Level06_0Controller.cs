using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A short scene before chapter 6, stage 1: it registers the player as at stage 61 and loads
/// "Level06_1" directly, with no fade, after <see cref="loadInSeconds"/>.
/// </summary>
public sealed class Level06_0Controller : LevelController
{
    public const string NextScene = "Level06_1";

    /// <summary>Seconds (scaled) before "Level06_1" loads.</summary>
    public float loadInSeconds;

    public override LevelRegistration Registration => LevelRegistration.RaiseTo(61).ResumingAt(NextScene);

    protected override void OnLevelStart() => StartCoroutine(LoadNext());

    private IEnumerator LoadNext()
    {
        if (loadInSeconds > 0f) yield return new WaitForSeconds(loadInSeconds);
        SceneManager.LoadScene(NextScene);
    }
}
