using System.Collections;

namespace Shiftwood.Game;

/// <summary>A television-remote prompt that sounds "TapTutorial" every 1.5 s while it is shown, and silences it when it goes.</summary>
public sealed class TutorialTvRobot : Behaviour
{
    public const float Period = 1.5f;

    [NonSerialized] private Coroutine? _loop;

    protected override void OnEnable() => _loop = StartCoroutine(Loop());

    protected override void OnDisable() => Silence();

    protected override void OnDestroy() => Silence();

    private void Silence()
    {
        if (_loop == null) return;
        StopCoroutine(_loop);
        _loop = null;
        AudioEvents.Post(MotherInteraction.TapTutorialSound, AudioAction.Stop);
    }

    private static IEnumerator Loop()
    {
        var wait = new WaitForSeconds(Period);
        while (true)
        {
            yield return wait;
            AudioEvents.Post(MotherInteraction.TapTutorialSound);
        }
    }
}
