using System.Collections;

namespace Shiftwood.Game;

// The build-up and tear-down sequences of the start menu's columns and panels.
public sealed partial class StartMenu
{
    /// <summary>Seconds between two buttons of a column coming up.</summary>
    public const float ButtonBirthGap = 0.05f;

    private static IEnumerator Wait(float seconds)
    {
        if (seconds > 0f) yield return new WaitForSecondsRealtime(seconds);
    }

    /// <summary>Sets the Play caption, waits, and brings the main column up one button at a time.</summary>
    public IEnumerator MainMenuAppear(float delay)
    {
        if (playButtonText != null)
        {
            string caption = Localization.Translate(HasLiveSlot() ? "42" : "41");
            playButtonText.Text = MenuSettings.ArabicChosen ? ArabicShaper.Shape(caption) : caption;
        }
        yield return Wait(delay);
        Log.Info("Main Menu Appear");
        introFinished = true;
        AudioEvents.Post("PanelBirth");
        if (mainMenu == null) yield break;
        yield return MenuSettings.ColumnAppear(mainMenu);
    }


    /// <summary>Deactivates the buttons one per frame, then the column.</summary>
    private static IEnumerator ColumnDissappear(GameObject column)
    {
        var t = column.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GameObject.SetActive(false);
            yield return null;
        }
        column.SetActive(false);
    }

    public IEnumerator MainMenuDissappear(float delay)
    {
        yield return Wait(delay);
        if (mainMenu != null) yield return ColumnDissappear(mainMenu);
    }

    /// <summary>The leaving animation of the main column when a game starts.</summary>
    public IEnumerator MainMenuDissappearAnim(float delay)
    {
        yield return Wait(delay);
        if (mainMenu == null) yield break;
        mainMenu.SetActive(false);
        mainMenu.SetActive(true);
        var t = mainMenu.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            t.GetChild(i).GetComponent<Animator>()?.SetTrigger("trigger_death");
            yield return null;
        }
        yield return new WaitForSecondsRealtime(0.3f);
        yield return ColumnDissappear(mainMenu);
    }

    public IEnumerator SmallSettingsMenuAppear(float delay)
    {
        yield return Wait(delay);
        AudioEvents.Post("PanelBirth4");
        if (smallSettingsPanel != null) yield return MenuSettings.ColumnAppear(smallSettingsPanel);
    }

    public IEnumerator SmallSettingsMenuDissappear(float delay)
    {
        yield return Wait(delay);
        if (smallSettingsPanel != null) yield return ColumnDissappear(smallSettingsPanel);
    }

    /// <summary>Shows the right panel on its General page with the widgets set from the stored keys.</summary>
    public IEnumerator BigSettingsPanelAppear(float delay)
    {
        playerFlare?.SetActive(false);
        OpenPage(0, evenIfOpen: true);
        bigSettingsPanel?.SetActive(true);
        RefreshSettings();
        yield return Wait(delay);
    }

    public IEnumerator BigSettingsPanelDissappear(float delay)
    {
        playerFlare?.SetActive(true);
        yield return Wait(delay);
        bigSettingsPanel?.SetActive(false);
    }

    // ---------------- confirmations ----------------

    /// <summary>A confirmation replaces both settings columns and the flare.</summary>
    private void ShowConfirmation(GameObject? panel)
    {
        panel?.SetActive(true);
        StartCoroutine(SmallSettingsMenuDissappear(0f));
        bigSettingsPanel?.SetActive(false);
        playerFlare?.SetActive(false);
    }

    /// <summary>Back from a confirmation to the Save slots page, rebuilt (scrolled to the selected slot unless <paramref name="keepScroll"/>).</summary>
    private void BackToSaveSlots(GameObject? panel, bool keepScroll)
    {
        panel?.SetActive(false);
        bigSettingsPanel?.SetActive(true);
        StartCoroutine(SmallSettingsMenuAppear(0f));
        OpenPage(1, evenIfOpen: true);
        CreateSaveSlotButtons(keepScroll);
    }

    public void OnBtnNewGame()
    {
        AudioEvents.Post("ButtonClick");
        ShowConfirmation(startNewGamePanel);
    }

    public void OnBtnNewGameConfirm()
    {
        AudioEvents.Post("ButtonClick");
        startNewGamePanel?.SetActive(false);
        if (_gameStarting) return;
        try { Saving.CreateNewSaveSlot(); }
        catch (Exception e) when (e is SaveSlotException or SaveFileException) { Log.Warning("game.menu", "no save slot created: " + e.Message); }
        OnBtnPlay();
    }

    public void OnBtnNewGameCancle()
    {
        AudioEvents.Post("ButtonClick");
        BackToSaveSlots(startNewGamePanel, keepScroll: true);
    }

    /// <summary>The load button of a slot: the slot number is the name of the pressed button's group.</summary>
    public void OnBtnSelectSave()
    {
        if (PressedSlot(nameof(OnBtnSelectSave)) is { } slot) OnBtnSelectSave(slot);
        else AudioEvents.Post("ButtonClick");
    }

    public void OnBtnSelectSave(int slotNumber)
    {
        AudioEvents.Post("ButtonClick");
        Log.Info("LOAD SLOT " + slotNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        try { Saving.GetSelectedSave(); }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            Log.Warning("game.menu", "no slot can be selected: " + e.Message);
            return;
        }
        saveToLoad = slotNumber;
        ShowConfirmation(loadSavePanel);
    }

    public void OnBtnSelectSaveConfirm()
    {
        loadSavePanel?.SetActive(false);
        if (_gameStarting) return;
        try { Saving.SelectSlot(saveToLoad); }
        catch (SaveFileException e) { Log.Warning("game.menu", "slot not selected: " + e.Message); }
        OnBtnPlay();
    }

    public void OnBtnSelectSaveCancle()
    {
        AudioEvents.Post("ButtonClick");
        BackToSaveSlots(loadSavePanel, keepScroll: true);
    }

    /// <summary>The delete button of a slot: the slot number is the name of the pressed button's group.</summary>
    public void OnBtnDeleteSave()
    {
        if (PressedSlot(nameof(OnBtnDeleteSave)) is { } slot) OnBtnDeleteSave(slot);
        else AudioEvents.Post("ButtonClick");
    }

    public void OnBtnDeleteSave(int slotNumber)
    {
        AudioEvents.Post("ButtonClick");
        saveToDelete = slotNumber;
        ShowConfirmation(comfirmDeletePanel);
    }

    public void OnBtnDeleteSaveConfirm()
    {
        AudioEvents.Post("ButtonClick");
        comfirmDeletePanel?.SetActive(false);
        try { Saving.DeleteSlot(saveToDelete); }
        catch (SaveFileException e) { Log.Warning("game.menu", "slot not deleted: " + e.Message); }
        BackToSaveSlots(null, keepScroll: false);
    }

    public void OnBtnDeleteSaveCancle()
    {
        AudioEvents.Post("ButtonClick");
        BackToSaveSlots(comfirmDeletePanel, keepScroll: true);
    }

    /// <summary>The slot number written in the name of the pressed button's parent, or null (logged) when there is none.</summary>
    private static int? PressedSlot(string handler)
    {
        var parent = Button.Current?.Transform.Parent;
        if (parent != null && int.TryParse(parent.GameObject.Name, System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out int slot))
            return slot;
        Log.Warning("game.menu", $"{handler}: the pressed button's group '{parent?.GameObject.Name ?? "(none)"}' names no slot");
        return null;
    }
}
