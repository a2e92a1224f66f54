namespace Shiftwood.Game;

/// <summary>
/// The first scene: plays the logo video in the shape of the screen, makes sure a save file
/// exists, and after a few seconds moves on: into the opening level on the very first launch of a
/// player without a save slot, to the start menu for everyone else.
/// </summary>
public sealed class SplashScreen : Behaviour
{
    /// <summary>The seconds the logo shows before anything loads.</summary>
    public const float LogoSeconds = 5f;
    /// <summary>The longest wait for a sign-in outcome; after it the game goes on regardless.</summary>
    public const float ContinueLoadAfter = 15f;

    public bool continueLoad = true;
    public GameObject? loadingImg;
    public VideoPlayer? videoPlayer;
    public VideoClip?[] clips = new VideoClip?[6];
    public RenderTexture?[] textures = new RenderTexture?[6];
    public RawImage? videoRawImage;
    public GameObject? logo;
    public GameObject? logo2;
    public GameObject? logoText;
    public GameObject? infoText;
    public GameObject? infoTextText;

    // Screen shapes (width over height cut to two decimals) and the video each one gets.
    private static readonly (float ratio, string label, int index)[] Shapes =
    [
        (1.33f, "4x3", 1),
        (2.16f, "19.5x9", 2),
        (1.43f, "4.3x3", 3),
        (1.6f, "16x10", 4),
    ];

    protected override void Awake() => MenuSettings.RestoreLanguage(); // the first scene of every launch

    protected override void Start()
    {
        // Reading creates a missing file with the empty document; the mirror gets it too, so both
        // copies agree from the first launch on.
        string document = "";
        try { document = Saving.GetSaveDataString(false); }
        catch (SaveFileException e) { Log.Warning("game.save", "Save file could not be prepared: " + e.Message); }
        // A folder in the file's place created nothing: the mirror may be the only copy left of the
        // player's document, so it is not blanked.
        if (document.Length == 0 && !SaveFile.Store.FolderInTheWay()) PlayerPrefs.SetString(PrefKeys.SaveData, JsonHelper.EmptyDocument);

        StartCoroutine(LoadSequence());
        Invoke(nameof(ContinueLoad), ContinueLoadAfter);
        // The image shows the player's picture; a scene can only name the player's target, so the
        // image takes it here (SwitchIntro gives both a new one for other screen shapes).
        if (videoRawImage != null && videoRawImage.Texture == null) videoRawImage.Texture = videoPlayer?.TargetTexture;
        if (videoPlayer is { AudioTrackCount: > 0 }) videoPlayer.SetDirectAudioVolume(0, MenuSettings.StoredVolume);
    }

    private System.Collections.IEnumerator LoadSequence()
    {
        yield return new WaitForSeconds(LogoSeconds);
        if (!continueLoad)
        {
            loadingImg?.SetActive(true);
            while (!continueLoad) yield return null;
        }
        // The next scene is built in one go, which takes a moment for the big ones: the frame on
        // screen meanwhile shows the loading sign rather than a film that seems to hang.
        if (loadingImg != null && !loadingImg.ActiveSelf)
        {
            loadingImg.SetActive(true);
            yield return null;
        }
        if (PlayerPrefs.GetInt(PrefKeys.FirstTime) == 0 && !HasSlot())
        {
            // "firstTime" stays 0: the world map marks it at its first showing.
            SceneManager.LoadScene("Level01_1");
        }
        else
        {
            SceneManager.LoadScene("StartMenu");
            PlayerPrefs.SetInt(PrefKeys.FirstTime, 1);
        }
    }

    private static bool HasSlot()
    {
        try { return Saving.GetData(Saving.GetSaveDataString(false)) is { Length: > 0 }; }
        catch (SaveFileException) { return false; }
    }

    public void ContinueLoad()
    {
        loadingImg?.SetActive(false);
        continueLoad = true;
    }

    public void PlayerAuthenticated() => continueLoad = true;

    public void FailedAuthentication(string message) => continueLoad = true;

    /// <summary>The third sign-in service's outcome; that service is switched off, but a build that turns it on lands here.</summary>
    public void ServiceSignedIn() => continueLoad = true;

    /// <summary>Picks the logo video made for the screen's shape; other shapes keep the scene's default clip.</summary>
    public void SwitchIntro()
    {
        var screen = Screen.Current;
        if (screen.Height <= 0) return;
        // Cut, not rounded: 1920 × 1080 is 1.7777… and reads as 1.77.
        float r = MathF.Floor(screen.Width * 100f / screen.Height) / 100f;
        Log.Info(r.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        int index = -1;
        string label = "";
        if (Near(r, 1.77f)) (label, index) = screen.Width > 1920 ? ("16x9 4k", 5) : ("16x9", 0);
        else
            foreach (var (ratio, name, i) in Shapes)
                if (Near(r, ratio)) { (label, index) = (name, i); break; }
        if (index < 0) return;
        if (videoPlayer != null)
        {
            if (index < clips.Length && clips[index] != null) videoPlayer.Clip = clips[index];
            if (index < textures.Length && textures[index] != null) videoPlayer.TargetTexture = textures[index];
        }
        if (videoRawImage != null && index < textures.Length && textures[index] != null) videoRawImage.Texture = textures[index];
        Log.Info(label);
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.001f;
}
