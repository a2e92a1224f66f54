namespace Shiftwood.Game;

/// <summary>A developer button back to the level carousel "MenuDeluxe".</summary>
public sealed class RestartLevel : Behaviour
{
    public void OnClick() => SceneManager.LoadScene("MenuDeluxe");
}
