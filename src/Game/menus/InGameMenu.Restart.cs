namespace Shiftwood.Game;

/// <summary>
/// Starting the level over from the pause menu, and the column's Settings button that brings the
/// settings forward.
/// </summary>
public sealed partial class InGameMenu
{
    /// <summary>Seconds (real) the settings panel takes to swell and settle when the Settings button draws the eye to it.</summary>
    public const float SettingsPulseSeconds = 0.25f;

    // Two presses of Restart while the fade runs would start two fades of the same load. The menu
    // survives the load, so the next opening clears it (also after a load that could not happen).
    [NonSerialized] private bool _restarting;

    /// <summary>A level is being played: not on the map or in the hub, where there is nothing to start over.</summary>
    public static bool InALevel
    {
        get
        {
            string scene = SceneManager.GetActiveScene().Name;
            return scene != MapScene && scene != ExpansionHub;
        }
    }

    /// <summary>
    /// Starts the level over: resumes the game as the back button does and reloads the active scene
    /// through the fade, so the level begins exactly as when it was entered.
    /// </summary>
    public void OnBtnRestartLevel()
    {
        if (_restarting) return;
        if (!InALevel)
        {
            Log.Warning("game.menu", $"Restart level pressed on '{SceneManager.GetActiveScene().Name}', which is no level; nothing restarts");
            return;
        }
        _restarting = true;
        string scene = SceneManager.GetActiveScene().Name;
        Log.Info("game.menu", "restarting " + scene);
        AudioEvents.Post("ButtonClick");
        OnBtnBack();
        StartMenu.FadeAndLoad(scene, 7f, 0f, 0f);
    }

    /// <summary>
    /// The column's Settings button: the General page comes forward (from the controls page too),
    /// the panel swells for a moment so the eye goes to it, and the keys move into it.
    /// </summary>
    public void OnBtnSettings()
    {
        AudioEvents.Post("ButtonClick");
        if (bigSettingsPanel == null) return;
        if (!bigSettingsPanel.ActiveSelf || controlsPanel is { ActiveSelf: true }) StartCoroutine(SettingsPanelAppear(0f));
        var t = bigSettingsPanel.Transform;
        t.KillTweens();
        t.LocalScale = new System.Numerics.Vector3(1.04f);
        t.Scale(1f, SettingsPulseSeconds).SetUpdate(true);
        if (GetComponent<MenuNavigator>() is { } keys) keys.SelectFirstIn(bigSettingsPanel);
    }
}
