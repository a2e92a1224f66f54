namespace Shiftwood.Game;

/// <summary>
/// The tab strip over the pause menu's settings: it shows while one of its pages is open, and the
/// tab of the open page stands out (lit face, dark label) while the others stay dim, so the player
/// sees which page is up. Tab i belongs to page i; each tab's label is its child "Label".
/// </summary>
public sealed class MenuTabs : Behaviour
{
    public GameObject[] tabs = Array.Empty<GameObject>();
    public GameObject[] pages = Array.Empty<GameObject>();
    public Color openColor = new(0.91f, 0.65f, 0.29f, 1f);
    public Color closedColor = new(0.17f, 0.2f, 0.28f, 1f);
    public Color openTextColor = new(0.16f, 0.1f, 0.05f, 1f);
    public Color closedTextColor = new(1f, 0.91f, 0.78f, 1f);

    /// <summary>The index of the open page, or −1 when none is.</summary>
    public int OpenPage
    {
        get
        {
            for (int i = 0; i < pages.Length; i++)
                if (pages[i] != null && pages[i].ActiveInHierarchy) return i;
            return -1;
        }
    }

    protected override void Start()
    {
        if (tabs.Length != pages.Length)
            Log.Warning("game.menu", $"MenuTabs on '{Name}' has {tabs.Length} tabs for {pages.Length} pages; the extra ones never light");
    }

    // After Update, so a page opened by a click this frame is drawn with its tab lit.
    protected override void LateUpdate()
    {
        int open = OpenPage;
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = tabs[i];
            if (tab == null) continue;
            bool show = open >= 0;
            if (tab.ActiveSelf != show) tab.SetActive(show);
            if (!show) continue;
            bool lit = i == open;
            if (tab.GetComponent<Image>() is { } face) face.Color = lit ? openColor : closedColor;
            if (tab.Transform.Find("Label")?.GetComponent<Text>() is { } label) label.Color = lit ? openTextColor : closedTextColor;
        }
    }
}
