namespace Shiftwood.Game;

/// <summary>A developer button that loads the scene named in <see cref="levelName"/>.</summary>
public sealed class BackToMain : Behaviour
{
    public string levelName = "";

    public void OnClick()
    {
        if (string.IsNullOrEmpty(levelName)) Log.Warning("game.menu", $"BackToMain on '{Name}' names no scene");
        else SceneManager.LoadScene(levelName);
    }
}
