using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The full-screen fade of every scene, on the "FadeCanvas": fades the scene in when it starts and
/// out to a colour before another scene loads, then loads it. The overlay is the canvas's first
/// child. Entering the waypoint "WaypointEndLevelTrigger" fades out and loads the next scene in
/// build order. Tweens of the overlay carry the id "Fade" and advance in the physics steps.
/// </summary>
public sealed class Fade : Behaviour
{
    /// <summary>Id of the overlay's tweens, so a scene change can kill a fade that still runs.</summary>
    public const string FadeId = "Fade";
    public const string EndLevelWaypoint = "WaypointEndLevelTrigger";

    [NonSerialized] public GameObject? fadeOverlay;
    [NonSerialized] public Image? texture;
    /// <summary>Seconds of the fade-in at the start of the scene.</summary>
    public float startFadeSpeed = 1.5f;
    public Color fadeInColor = Color.Black;
    public Color fadeOutColor = Color.Black;
    public bool startFadeIn = true;
    /// <summary>A fade-out to another scene has begun: the overlay must stay visible.</summary>
    [NonSerialized] public bool stopFade;
    [NonSerialized] public Tween fadeInTween;

    protected override void Awake()
    {
        var canvas = GetComponent<Canvas>();
        var uiCam = GameObject.Find("UIcam")?.GetComponent<Camera>();
        if (canvas != null && uiCam != null) canvas.WorldCamera = uiCam;
    }

    protected override void Start()
    {
        EventManager.EnteredWaypointEvent += OnEnterWaypoint;
        if (Transform.ChildCount > 0)
        {
            fadeOverlay = Transform.GetChild(0).GameObject;
            texture = fadeOverlay.GetComponent<Image>();
        }
        if (texture == null) Log.Warning("game.fade", $"Fade on '{Name}': the first child has no image; the scene shows no fades");
        if (startFadeIn) FadeIn(startFadeSpeed, fadeInColor);
    }

    protected override void OnDestroy()
    {
        EventManager.EnteredWaypointEvent -= OnEnterWaypoint;
    }

    public void OnEnterWaypoint(string waypointName, Collider entered)
    {
        if (waypointName == EndLevelWaypoint) StartCoroutine(FadeOutAndLoad(2f, 0.5f, 0f, -1));
    }

    private static float GetAlpha(Image image) => image.Alpha;
    private static void SetAlpha(Image image, float alpha) => image.Alpha = alpha;

    /// <summary>Shows the overlay in <paramref name="fadeColor"/> and fades it to clear over <paramref name="speed"/> seconds, then hides it.</summary>
    public void FadeIn(float speed, Color fadeColor)
    {
        if (texture == null || fadeOverlay == null) return;
        texture.Color = fadeColor;
        fadeOverlay.SetActive(true);
        fadeInTween = Tween.To(texture, GetAlpha, SetAlpha, 0f, speed)
            .SetEase(Ease.InSine).SetUpdate(TweenUpdate.Fixed).SetId(FadeId);
        Invoke(nameof(DisableFadeOverlay), speed);
    }

    /// <summary>Fades the overlay from clear to <paramref name="fadeColor"/> over <paramref name="speed"/> seconds (level ends).</summary>
    public void FadeOut(float speed, Color fadeColor)
    {
        if (texture == null || fadeOverlay == null) return;
        texture.Color = fadeColor.WithAlpha(0f);
        fadeOverlay.SetActive(true);
        Tween.To(texture, GetAlpha, SetAlpha, 1f, speed)
            .SetEase(Ease.InSine).SetUpdate(TweenUpdate.Fixed).SetId(FadeId);
    }

    /// <summary>Hides the overlay once a fade-in is over, unless a fade-out to another scene has begun.</summary>
    public void DisableFadeOverlay()
    {
        if (!stopFade && fadeOverlay != null) fadeOverlay.SetActive(false);
    }

    /// <summary>Fades out and loads the scene with build index <paramref name="levelToLoad"/> (−1: the next one in build order).</summary>
    public IEnumerator FadeOutAndLoad(float speed, float startDelay, float loadDelay, int levelToLoad)
    {
        fadeInTween.Kill();
        // A fade-in's pending hide must not take the overlay away from under the fade-out.
        stopFade = true;
        if (texture != null) texture.GameObject.SetActive(true);
        yield return new WaitForSeconds(startDelay);
        var fade = FadeToOutColor(speed, loadDelay);
        while (fade.MoveNext()) yield return fade.Current;
        int index = levelToLoad == -1 ? SceneManager.GetActiveScene().BuildIndex + 1 : levelToLoad;
        if (index < 0 || index >= SceneManager.Instance.BuildOrder.Count)
        {
            Lift($"no scene at build index {index}");
            yield break;
        }
        SceneManager.LoadScene(index);
    }

    /// <summary>Fades out and loads the scene named <paramref name="sceneName"/>, stopping every sound of the level on the way.</summary>
    public IEnumerator FadeOutAndLoadSceneByName(float speed, float startDelay, float loadDelay, string sceneName)
    {
        fadeInTween.Kill();
        stopFade = true;
        if (texture != null)
        {
            var c = texture.Color;
            texture.Color = fadeOutColor.WithAlpha(c.A > 0.99f ? 0f : c.A);
            texture.GameObject.SetActive(true);
        }
        yield return new WaitForSeconds(startDelay);
        AudioEvents.Post("LevelEnd", AudioAction.StopAll);
        var fade = FadeToOutColor(speed, loadDelay);
        while (fade.MoveNext()) yield return fade.Current;
        if (!SceneManager.Instance.HasScene(sceneName))
        {
            Lift($"no scene \"{sceneName}\"");
            yield break;
        }
        SceneManager.LoadScene(sceneName);
    }

    /// <summary>
    /// A load that cannot happen (a scene not shipped yet) must not leave the player before a black
    /// screen: the fade lifts again and the reason goes to the log.
    /// </summary>
    private void Lift(string reason)
    {
        Log.Warning("game.fade", reason + " to load; the fade lifts again");
        stopFade = false;
        FadeIn(1f, fadeOutColor);
    }

    /// <summary>Kills every running fade, then fades out and loads <paramref name="sceneName"/>.</summary>
    public void FadeOutAndLoadSceneName(string sceneName, float speed, float startDelay, float loadDelay)
    {
        Tween.Kill(FadeId);
        StartCoroutine(FadeOutAndLoadSceneByName(speed, startDelay, loadDelay, sceneName));
    }

    /// <summary>
    /// Per physics step, the overlay's colour covers clamp(speed × step, 0, 1) of the way left to the
    /// fade-out colour, until it is nearly opaque (or as opaque as that colour gets); then it is set exactly.
    /// </summary>
    private IEnumerator FadeToOutColor(float speed, float loadDelay)
    {
        if (texture != null)
        {
            while (texture.Color.A < 0.99f && MathF.Abs(fadeOutColor.A - texture.Color.A) > 1e-3f)
            {
                yield return WaitForFixedUpdate.Instance;
                float k = Mathf.Clamp01(speed * Time.FixedDeltaTime);
                var c = texture.Color;
                texture.Color = new Color(c.R + (fadeOutColor.R - c.R) * k, c.G + (fadeOutColor.G - c.G) * k,
                    c.B + (fadeOutColor.B - c.B) * k, c.A + (fadeOutColor.A - c.A) * k);
            }
            texture.Color = fadeOutColor;
        }
        yield return new WaitForSeconds(loadDelay);
    }
}
