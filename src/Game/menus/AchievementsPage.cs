using System.Globalization;

namespace Shiftwood.Game;

/// <summary>
/// The achievements screen of the game service that lives on this computer, shown by the start
/// menu's Achievements button: every one of the 18 achievements with its localized name and
/// description, and whether it is earned, how far along it is, or not yet begun. The service asks
/// for its screen (<see cref="LocalGameService.AchievementsScreenShown"/>) and this page answers.
/// An achievement earned while signed out counts as earned here too: the local record is the
/// player's, and the service is told again at the next sign-in.
/// Rows are made once and refreshed at each showing; Back, or Esc, closes the page.
/// </summary>
public sealed class AchievementsPage : Behaviour
{
    /// <summary>The page itself (dimmer, frame, list); hidden until the service shows its screen.</summary>
    public GameObject? panel;
    /// <summary>Where the rows go, one under the other.</summary>
    public RectTransform? content;
    /// <summary>One achievement's row: children "Mark", "Name", "Description", "State" and "Bar/Fill".</summary>
    public GameObject? rowPrefab;
    /// <summary>"earned / all".</summary>
    public Text? summary;
    /// <summary>Canvas units from one row's top to the next.</summary>
    public float rowHeight = 120f;

    public Color earnedColour = new(0.91f, 0.65f, 0.29f);
    public Color partColour = new(0.31f, 0.82f, 0.77f);
    public Color lockedColour = new(0.32f, 0.3f, 0.3f);
    /// <summary>The words of a state not yet begun.</summary>
    public Color quietColour = new(0.66f, 0.62f, 0.57f);

    [NonSerialized] private LocalGameService? _service;
    [NonSerialized] private Action<IReadOnlyList<AchievementState>>? _onShown;
    [NonSerialized] private readonly List<GameObject> _rows = new();

    public bool IsOpen => panel != null && panel.ActiveSelf;

    protected override void OnEnable()
    {
        if (Platform.GameService is not LocalGameService local) return;
        _service = local;
        _onShown ??= Show;
        local.AchievementsScreenShown += _onShown;
    }

    protected override void OnDisable()
    {
        if (_service != null && _onShown != null) _service.AchievementsScreenShown -= _onShown;
        _service = null;
    }

    protected override void Update()
    {
        if (IsOpen && Input.GetKeyDown(Key.Escape)) Close();
    }

    /// <summary>Opens the page on the service's states.</summary>
    public void Show(IReadOnlyList<AchievementState> states)
    {
        if (panel == null || content == null || rowPrefab == null)
        {
            Log.Warning("game.achievements", $"AchievementsPage on '{Name}' lacks its panel, list or row template; the achievements cannot be shown");
            return;
        }
        panel.SetActive(true);
        var definitions = AchievementIds.Definitions;
        while (_rows.Count < definitions.Count)
        {
            var row = Instantiate(rowPrefab, content.Transform);
            row.SetActive(true);
            var rect = row.GetComponent<RectTransform>();
            if (rect != null) rect.AnchoredPosition = new Vector2(0f, -_rows.Count * rowHeight);
            _rows.Add(row);
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, definitions.Count * rowHeight);
        int earned = 0;
        for (int i = 0; i < definitions.Count; i++)
        {
            var def = definitions[i];
            AchievementState? state = null;
            foreach (var s in states)
                if (s.Id == def.Id) { state = s; break; }
            int local = AchievementManager.GetAchievementProgress(def.Id);
            bool done = state is { Completed: true } || local >= 100;
            double percent = done ? 100 : Math.Max(state?.Percent ?? 0, Math.Clamp(local, 0, 100));
            if (done) earned++;
            Fill(_rows[i], def, done, percent);
        }
        if (summary != null) summary.Text = earned.ToString(CultureInfo.InvariantCulture) + " / " + definitions.Count.ToString(CultureInfo.InvariantCulture);
    }

    public void Close()
    {
        if (!IsOpen) return;
        AudioEvents.Post("ButtonClick");
        panel!.SetActive(false);
    }

    private void Fill(GameObject row, AchievementDefinition def, bool done, double percent)
    {
        row.Name = def.Id;
        var stem = AchievementIds.LocalizationStem(def.Id);
        Say(row, "Name", stem != null ? stem + ".name" : null, def.Title);
        Say(row, "Description", stem != null ? stem + ".desc" : null, "");
        if (done) Say(row, "State", "achievements.earned", "");
        else if (percent > 0) Say(row, "State", null, Math.Floor(percent).ToString("0", CultureInfo.CurrentCulture) + " %");
        else Say(row, "State", "achievements.locked", "");
        var colour = done ? earnedColour : percent > 0 ? partColour : lockedColour;
        if (row.Transform.Find("Mark")?.GetComponent<Image>() is { } mark) mark.Color = colour;
        // A state not yet begun reads quieter than one earned or under way.
        if (row.Transform.Find("State")?.GetComponent<Text>() is { } stateText) stateText.Color = done || percent > 0 ? colour : quietColour;
        if (row.Transform.Find("Bar/Fill")?.GetComponent<RectTransform>() is { } fill)
        {
            fill.AnchorMax = new Vector2((float)(percent / 100.0), fill.AnchorMax.Y);
            fill.GameObject.SetActive(percent > 0);
            if (fill.GetComponent<Image>() is { } bar) bar.Color = colour;
        }
    }

    private static void Say(GameObject row, string child, string? key, string plain)
    {
        if (row.Transform.Find(child) is { } t) KeyOrText.Show(t.GameObject, key, plain);
    }
}
