namespace Shiftwood.Game;

/// <summary>
/// The little card that says an achievement was just earned, over whatever scene is playing, for
/// <see cref="seconds"/> real seconds (a pause menu does not hold it up). It lives with the game
/// manager, so it is there in every scene. It answers the local game service, which tells when an
/// achievement becomes earned; several in a row are shown one after the other.
/// </summary>
public sealed class AchievementToast : Behaviour
{
    /// <summary>The card; hidden between unlocks.</summary>
    public GameObject? panel;
    /// <summary>The earned achievement's name.</summary>
    public Text? nameText;
    public float seconds = 3.5f;
    /// <summary>Canvas units the card slides down from, and seconds it takes.</summary>
    public float slideFrom = 160f, slideSeconds = 0.25f;

    [NonSerialized] private LocalGameService? _service;
    [NonSerialized] private Action<AchievementState>? _onUnlocked;
    [NonSerialized] private readonly Queue<AchievementState> _waiting = new();
    [NonSerialized] private float _shownFor = -1f;
    [NonSerialized] private RectTransform? _rect;
    [NonSerialized] private float _restY;

    /// <summary>The achievement on the card now, or null while it is hidden.</summary>
    public string? Showing { get; private set; }

    protected override void Awake()
    {
        _rect = panel?.GetComponent<RectTransform>();
        if (_rect != null) _restY = _rect.AnchoredPosition.Y;
        panel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (Platform.GameService is not LocalGameService local) return;
        _service = local;
        _onUnlocked ??= OnUnlocked;
        local.AchievementUnlocked += _onUnlocked;
    }

    protected override void OnDisable()
    {
        if (_service != null && _onUnlocked != null) _service.AchievementUnlocked -= _onUnlocked;
        _service = null;
    }

    private void OnUnlocked(AchievementState state)
    {
        _waiting.Enqueue(state);
        if (Showing == null) Next();
    }

    private void Next()
    {
        if (panel == null || !_waiting.TryDequeue(out var state))
        {
            Showing = null;
            panel?.SetActive(false);
            return;
        }
        Showing = state.Id;
        _shownFor = 0f;
        panel.SetActive(true);
        if (nameText != null)
        {
            var stem = AchievementIds.LocalizationStem(state.Id);
            KeyOrText.Show(nameText.GameObject, stem != null ? stem + ".name" : null, state.Title);
        }
        Place();
    }

    protected override void Update()
    {
        if (Showing == null) return;
        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor >= seconds) Next();
        else Place();
    }

    private void Place()
    {
        if (_rect == null) return;
        float t = slideSeconds > 0f ? Math.Clamp(_shownFor / slideSeconds, 0f, 1f) : 1f;
        float ease = 1f - (1f - t) * (1f - t);
        var at = _rect.AnchoredPosition;
        _rect.AnchoredPosition = new Vector2(at.X, _restY + (1f - ease) * slideFrom);
    }
}
