namespace Shiftwood.Game;

/// <summary>
/// On a rabbit's holder (tagged "Kanin"): the rabbit, its first child, shows only while the
/// "Rabbits" preference is 0. The menus' switch flips the same child later on.
/// </summary>
public sealed class RabbitController : Behaviour
{
    protected override void Start()
    {
        if (Transform.ChildCount == 0) return;
        Transform.GetChild(0).GameObject.SetActive(PlayerPrefs.GetInt(PrefKeys.Rabbits) == 0);
    }
}
