using System.Collections;
using System.Globalization;

namespace Shiftwood.Game;

/// <summary>The roses of a level's end come out one after another, a tenth of a second apart.</summary>
public sealed class RosesAppearEnd : Behaviour
{
    public const float Gap = 0.1f;

    protected override void Start()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            StartCoroutine(Appear(Transform.GetChild(i).GameObject, i / 10f));
    }

    private static IEnumerator Appear(GameObject rose, float at)
    {
        Log.Info(at.ToString(CultureInfo.InvariantCulture));
        if (at > 0f) yield return new WaitForSeconds(at);
        if (EngineObject.Exists(rose)) rose.SetActive(true);
    }
}
