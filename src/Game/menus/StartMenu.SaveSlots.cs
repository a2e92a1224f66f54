using System.Globalization;
using System.Numerics;

namespace Shiftwood.Game;

// The save-slot list of the Save slots page.
public sealed partial class StartMenu
{
    /// <summary>Canvas units from one slot's button group to the next, downwards.</summary>
    public const float SlotStep = 250f;

    /// <summary>
    /// Rebuilds the list: one button group per live slot in document order, named with its slot
    /// number, then the new-game button. The selected slot is highlighted and, from the third slot
    /// on, scrolled into view unless <paramref name="saveSlotSelect"/> keeps the current scroll.
    /// </summary>
    public void CreateSaveSlotButtons(bool saveSlotSelect)
    {
        if (savePanelContent == null) return;
        var content = savePanelContent.Transform;
        for (int i = content.ChildCount - 1; i >= 0; i--) Destroy(content.GetChild(i).GameObject);
        float y = -10f;

        var live = LiveSlots();
        if (live is { Count: > 0 })
        {
            SaveSlot selected;
            try { selected = Saving.GetSelectedSave(); }
            catch (Exception e) when (e is SaveSlotException or SaveFileException)
            {
                // Live slots none of which can be chosen: an empty list beats offering a slot that cannot load.
                Log.Warning("game.menu", "save slots not listed: " + e.Message);
                return;
            }
            string word = Localization.Translate("37");
            string language = PlayerPrefs.GetString(PrefKeys.CurrentLan);
            var culture = Platform.CurrentCulture;
            int n = 0;
            foreach (var slot in live)
            {
                n++;
                if (saveSlotButtonPrefab == null) break;
                var group = Instantiate(saveSlotButtonPrefab, content);
                group.Name = slot.saveSlot.ToString(CultureInfo.InvariantCulture);
                group.SetActive(true);
                Place(group, new Vector2(0f, y));

                string number = n.ToString(CultureInfo.InvariantCulture);
                string label = language switch
                {
                    MenuSettings.Arabic => number + " " + ArabicShaper.Shape(word),
                    "Turkish" => number + ". " + word,
                    _ => word + " " + number,
                };
                var when = Saving.DateParseFallback(slot.dateTime);
                SetTexts(group, label, MenuSettings.ProgressText(slot.mainProgress),
                    when.ToString("d", culture), when.ToString("T", culture), slot.device);

                var load = group.Transform.ChildCount > 0 ? group.Transform.GetChild(0) : null;
                load?.GetComponent<Button>()?.OnClick.AddListener(OnBtnSelectSave);
                if (group.Transform.ChildCount > 2)
                    group.Transform.GetChild(2).GetComponent<Button>()?.OnClick.AddListener(OnBtnDeleteSave);

                if (slot.saveSlot == selected.saveSlot)
                {
                    load?.GetComponent<Animator>()?.SetBool("bool_selected", true);
                    if (n >= 3 && !saveSlotSelect)
                        savePanelContent.AnchoredPosition = new Vector2(0f, (n - 1) * SlotStep - 110f);
                }
                y -= SlotStep;
            }
        }

        savePanelContent.SizeDelta = new Vector2(savePanelContent.SizeDelta.X, 270f - y);
        if (saveSlotButtonEmptyPrefab != null)
        {
            var newGame = Instantiate(saveSlotButtonEmptyPrefab, content);
            newGame.SetActive(true);
            Place(newGame, new Vector2(-50f, y));
            (newGame.GetComponent<Button>() ?? newGame.GetComponentInChildren<Button>())?.OnClick.AddListener(OnBtnNewGame);
        }
    }

    private static void Place(GameObject go, Vector2 at)
    {
        if (go.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = at;
        else go.Transform.LocalPosition = new Vector3(at.X, at.Y, 0f);
    }

    /// <summary>Fills the five texts (label, progress, date, time, device) under the load button's second child.</summary>
    private static void SetTexts(GameObject group, params string[] values)
    {
        var t = group.Transform;
        if (t.ChildCount == 0 || t.GetChild(0).ChildCount < 2)
        {
            Log.Warning("game.menu", $"save slot button '{group.Name}' has no text holder");
            return;
        }
        var texts = t.GetChild(0).GetChild(1).GetComponentsInChildren<Text>(includeInactive: true);
        for (int i = 0; i < texts.Length && i < values.Length; i++) texts[i].Text = values[i];
    }
}
