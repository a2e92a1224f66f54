namespace Shiftwood.Game;

/// <summary>
/// Shapes a localized interface text for right-to-left reading when the language is, or becomes,
/// Arabic: each letter takes its joined form and the line is reordered for left-to-right drawing.
/// Texts that are Arabic in every language (<see cref="alwaysFix"/>) are shaped once at start.
/// </summary>
public sealed class ArabicFix : Behaviour
{
    public const string Arabic = "Arabic";

    public bool alwaysFix;
    public bool onArab;
    [NonSerialized] public bool isFixed;
    [NonSerialized] public Text? uiText;
    [NonSerialized] public RichText? tmpText;
    [NonSerialized] private bool _subscribed;

    protected override void Awake()
    {
        uiText = GetComponent<Text>();
        tmpText = GetComponent<RichText>();
    }

    protected override void Start()
    {
        EventManager.SetArabicEvent += OnArabic;
        EventManager.LanguageChangeEvent += OnLanguageChange;
        _subscribed = true;
        if (alwaysFix)
        {
            ShapeWidgets(enable: false);
            isFixed = true;
        }
    }

    protected override void OnEnable() => NewFix();

    /// <summary>On each enable: shape a text that came up in Arabic, forget the shaping of one that did not.</summary>
    public void NewFix()
    {
        if (alwaysFix) return;
        bool arabic = Localization.CurrentLanguage == Arabic;
        if (arabic && !isFixed)
        {
            StartCoroutine(FixNow());
            isFixed = true;
        }
        else if (!arabic && isFixed) isFixed = false;
    }

    protected override void OnDisable() => isFixed = false;

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.SetArabicEvent -= OnArabic;
        EventManager.LanguageChangeEvent -= OnLanguageChange;
        _subscribed = false;
    }

    /// <summary>
    /// Waits a moment of real time (the localization puts the new translation in place after the
    /// switch that asked for the shaping, also while the game is paused), then shapes and shows the text.
    /// </summary>
    public System.Collections.IEnumerator FixNow()
    {
        Log.Info("Test0");
        yield return new WaitForSecondsRealtime(0.01f);
        Log.Info("Test1");
        ShapeWidgets(enable: true);
        isFixed = true;
    }

    public void OnArabic()
    {
        Log.Info("Arab fix");
        if (!alwaysFix && onArab) StartCoroutine(FixNow());
    }

    /// <summary>Nothing to do: the menus shape what they set themselves, and each text reshapes on its next enable.</summary>
    public void OnLanguageChange() { }

    private void ShapeWidgets(bool enable)
    {
        if (uiText != null)
        {
            uiText.Text = ArabicShaper.Shape(uiText.Text);
            if (enable) uiText.Enabled = true;
        }
        if (tmpText != null)
        {
            tmpText.Text = ArabicShaper.Shape(tmpText.Text);
            if (enable) tmpText.Enabled = true;
        }
    }
}
