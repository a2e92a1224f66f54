namespace Shiftwood.Game;

/// <summary>
/// Opens a settings page that its menu leaves to the scene (the start menu's Controls page): hides
/// the page's siblings, switches the panel frame off and on so its opening plays again, and shows
/// the page. Bound to the page's button next to the menu's click handler. Because the page sits
/// among the menu's own pages, the menu's handlers hide it again when another page opens.
/// </summary>
public sealed class MenuPage : Behaviour
{
    public GameObject? page;
    public GameObject? frame;

    public void Open()
    {
        if (page == null)
        {
            Log.Warning("game.menu", $"MenuPage on '{Name}' has no page to open");
            return;
        }
        if (page.ActiveSelf) return;
        if (page.Transform.Parent is { } pages)
            for (int i = 0; i < pages.ChildCount; i++)
                if (!ReferenceEquals(pages.GetChild(i).GameObject, page)) pages.GetChild(i).GameObject.SetActive(false);
        if (frame != null)
        {
            frame.SetActive(false);
            frame.SetActive(true);
        }
        page.SetActive(true);
    }
}
