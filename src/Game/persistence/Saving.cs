using System.Globalization;

namespace Shiftwood.Game;

/// <summary>
/// The player's save slots. Everything is class-level and keeps no copy of the document: every
/// call reads the save file afresh, and every change writes the whole document back (under
/// "SaveData" in the default save file, mirrored to the preference "SaveData"). Which slot this
/// device plays is the preference "LocalSelectedSlot".
/// </summary>
/// <remarks>
/// Failures follow the game's rule for players: reads that cannot find data give "no data" or 0,
/// and an operation that needs a slot it cannot find throws <see cref="SaveSlotException"/>
/// before it writes anything. Game components catch that (and <see cref="SaveFileException"/>)
/// around their calls, so a bad save file costs a log line, never a frame.
/// </remarks>
public static class Saving
{
    /// <summary>Key of the document, in the save file and in the preference mirror.</summary>
    public const string SaveDataKey = "SaveData";
    public const string FirstLevelName = "Level01_1";
    public const int MinSlotNumber = 8;
    public const int MaxSlotNumber = 9_999_999;

    /// <summary>The cultures a stored time is tried in, in this order, when the current one cannot read it.</summary>
    public static readonly string[] FallbackCultures =
        ["en-US", "fr-FR", "fr-CA", "fr", "de", "ar", "es", "it", "nl", "ja", "ko", "tr", "ru", "zh-CN", "en", "en-GB"];

    /// <summary>Set to <c>isUnlock</c> by <see cref="SaveToSlot"/>; the world map clears it after its unlock sequence.</summary>
    public static int levelUnlock;

    /// <summary>Tests feed slot-number draws here to force repeats; null uses the runtime's generator.</summary>
    internal static Func<int>? slotNumberSource;

    internal static void ResetForTests()
    {
        levelUnlock = 0;
        slotNumberSource = null;
    }

    // ---------------- environment ----------------

    /// <summary>The name this device shows its user; compared with each slot's <c>device</c>.</summary>
    public static string DeviceName() => Platform.DeviceName;

    /// <summary>The device's culture: slot times are written and read back in it.</summary>
    private static CultureInfo Culture => Platform.CurrentCulture;

    private static DateTime Now => Application.Clock.Now;

    /// <summary>A time as slots store it: the current culture's general form (short date, long time).</summary>
    public static string FormatTime(DateTime time) => time.ToString("G", Culture);

    // ---------------- reading the document ----------------

    /// <summary>
    /// The document text: from the preference mirror when <paramref name="fromMirror"/>, else from
    /// the save file. A missing file is created with the empty document and this call reads as no
    /// data (""); so does a file the store cannot parse, which is left untouched, and a folder
    /// where the file should be, which costs a warning and is left untouched too.
    /// </summary>
    /// <exception cref="SaveFileException">The file could not be read or created.</exception>
    public static string GetSaveDataString(bool fromMirror)
    {
        if (fromMirror) return PlayerPrefs.GetString(PrefKeys.SaveData);
        if (SaveFile.Store.FolderInTheWay())
        {
            // Not "does not exist": the player's data may well be inside. Writes refuse it as well.
            Log.Warning("game.save", SaveFileStore.FolderMessage(SaveFile.Store.PathOf()));
            return "";
        }
        if (SaveFile.FileExists())
        {
            try
            {
                return SaveFile.Load<string>(SaveDataKey) ?? "";
            }
            catch (SaveKeyNotFoundException e) when (!e.FileMissing)
            {
                // The file holds other keys (achievements written first, or a fresh file after a
                // damaged one was moved aside) but no document yet: there is nothing to lose, so
                // start the empty document as for a missing file, or no slot could ever be made.
                Log.Info("game.save", "Save file has no save data");
                SaveFile.Save(SaveDataKey, JsonHelper.EmptyDocument);
                return "";
            }
            catch (SaveKeyNotFoundException)
            {
                // Removed between the two calls; handled like a missing file below.
            }
            catch (SaveFileCorruptException e)
            {
                // Left alone: the store keeps it aside at the next write, so nothing is lost.
                Log.Warning("game.save", "Save file cannot be read: " + e.Reason);
                return "";
            }
            catch (SaveValueException e)
            {
                Log.Warning("game.save", "Save data is not a text: " + e.Message);
                return "";
            }
        }
        Log.Info("game.save", "Save file does not exist");
        SaveFile.Save(SaveDataKey, JsonHelper.EmptyDocument);
        return "";
    }

    /// <summary>The slots of a document text, or null for no text and for text that does not parse.</summary>
    public static SaveSlot[]? GetData(string? dataString)
    {
        if (string.IsNullOrEmpty(dataString)) return null;
        Log.Info("game.save", "JSON DATA " + dataString);
        var slots = JsonHelper.FromJson<SaveSlot>(dataString);
        if (slots == null) return null;
        for (int i = 0; i < slots.Length; i++)
        {
            // A null entry in a hand-edited file would break every rule below; it reads as an empty slot.
            slots[i] = (slots[i] ?? new SaveSlot()).Normalized();
        }
        return slots;
    }

    /// <summary><see cref="GetData"/> as a growable list.</summary>
    public static List<SaveSlot>? GetDataList(string? dataString)
    {
        var slots = GetData(dataString);
        return slots == null ? null : new List<SaveSlot>(slots);
    }

    private static List<SaveSlot>? ReadSlots() => GetDataList(GetSaveDataString(false));

    // ---------------- writing the document ----------------

    /// <summary>Writes the whole document: to the log, the save file and the preference mirror.</summary>
    /// <exception cref="SaveFileException">The file could not be written; it and the mirror are unchanged.</exception>
    public static void StoreData(SaveSlot[] slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        string text = JsonHelper.ToJson(slots);
        Log.Info("game.save", text);
        // The file first: the mirror must never hold a document the file does not.
        SaveFile.Save(SaveDataKey, text);
        PlayerPrefs.SetString(PrefKeys.SaveData, text);
    }

    /// <inheritdoc cref="StoreData(SaveSlot[])"/>
    public static void StoreData(List<SaveSlot> slots)
    {
        ArgumentNullException.ThrowIfNull(slots);
        StoreData(slots.ToArray());
    }

    // ---------------- selection ----------------

    /// <summary>Makes the slot with this number (live or deleted) the one this device plays, if there is one.</summary>
    public static void SelectSlot(int slotNumber)
    {
        var slots = ReadSlots();
        if (slots != null && IndexOfNumber(slots, slotNumber) >= 0)
            PlayerPrefs.SetInt(PrefKeys.LocalSelectedSlot, slotNumber);
        Log.Info("game.save", "SLOT SELECTED " + slotNumber.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Makes the slot at this position of the document the one this device plays.</summary>
    public static void SelectSlotByIndex(int index)
    {
        var slots = ReadSlots();
        if (slots == null || index < 0 || index >= slots.Count)
        {
            Log.Warning("game.save", $"no save slot at position {index.ToString(CultureInfo.InvariantCulture)} to select");
            return;
        }
        int number = slots[index].saveSlot;
        PlayerPrefs.SetInt(PrefKeys.LocalSelectedSlot, number);
        Log.Info("game.save", "SLOT SELECTED " + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The slot this device plays: the preferred live slot, else this device's newest live slot,
    /// else the newest live slot of any device (the last two rewrite "LocalSelectedSlot").
    /// </summary>
    /// <exception cref="SaveSlotException">No live slot, or no stored time matches the newest time.</exception>
    public static SaveSlot GetSelectedSave() => Select(ReadSlots());

    /// <param name="commit">False for tools: the fallback result is neither logged nor written to the preference.</param>
    private static SaveSlot Select(List<SaveSlot>? slots, bool commit = true)
    {
        if (slots == null || slots.Count == 0) throw new SaveSlotException("no save slots to select from");
        int preferred = PlayerPrefs.GetInt(PrefKeys.LocalSelectedSlot);
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].IsLive && slots[i].saveSlot == preferred) return slots[i];

        string device = DeviceName();
        SaveSlot? result = null;
        bool anyOfDevice = false;
        DateTime latest = DateTime.MinValue;
        for (int i = 0; i < slots.Count; i++)
        {
            if (!slots[i].IsLive || slots[i].device != device) continue;
            var t = DateParseFallback(slots[i].dateTime);
            if (!anyOfDevice || t > latest) latest = t;
            anyOfDevice = true;
        }
        if (anyOfDevice)
        {
            if (commit) Log.Info("game.save", "HERE " + FormatTime(latest));
            string text = FormatTime(latest);
            for (int i = 0; i < slots.Count && result == null; i++)
                if (slots[i].IsLive && slots[i].device == device && slots[i].dateTime == text) result = slots[i];
            if (result != null && commit) Log.Info("game.save", "HERE " + result.saveSlot.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            bool anyLive = false;
            for (int i = 0; i < slots.Count; i++)
            {
                if (!slots[i].IsLive) continue;
                var t = DateParseFallback(slots[i].dateTime);
                if (!anyLive || t > latest) latest = t;
                anyLive = true;
            }
            if (!anyLive) throw new SaveSlotException("no live save slot to select");
            string text = FormatTime(latest);
            // Any slot, deleted ones too, may carry the newest time text.
            for (int i = 0; i < slots.Count && result == null; i++)
                if (slots[i].dateTime == text) result = slots[i];
        }
        if (result == null)
            throw new SaveSlotException($"no save slot carries the newest time '{FormatTime(latest)}' (written in another culture?)");
        if (commit) PlayerPrefs.SetInt(PrefKeys.LocalSelectedSlot, result.saveSlot);
        return result;
    }

    /// <summary>The first slot with this number, or a slot with every field at its zero value.</summary>
    public static SaveSlot GetSlotByNumber(int slotNumber)
    {
        var slots = ReadSlots();
        int i = slots == null ? -1 : IndexOfNumber(slots, slotNumber);
        return i >= 0 ? slots![i] : new SaveSlot();
    }

    private static int IndexOfNumber(List<SaveSlot> slots, int number)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].saveSlot == number) return i;
        return -1;
    }

    // ---------------- creation and deletion ----------------

    /// <summary>
    /// Starts a new play-through and selects it. Once the document holds 10 or more slots, the
    /// deleted slot written longest ago is reused and moved to the end; otherwise a slot with a
    /// fresh number is appended. With no readable document nothing is created.
    /// </summary>
    /// <exception cref="SaveSlotException">A deleted slot should be reused but none carries the earliest time text; nothing is written.</exception>
    public static void CreateNewSaveSlot()
    {
        var slots = ReadSlots();
        if (slots == null)
        {
            Log.Info("game.save", "no save data to add a slot to");
            return;
        }
        int candidate = DrawSlotNumber();

        bool anyDeleted = false;
        for (int i = 0; i < slots.Count; i++) anyDeleted |= slots[i].deleteFlag;
        if (slots.Count > 9 && anyDeleted)
        {
            ReuseDeletedSlot(slots);
            return;
        }

        while (IndexOfNumber(slots, candidate) >= 0) candidate = DrawSlotNumber();
        slots.Add(new SaveSlot
        {
            saveSlot = candidate,
            dateTime = FormatTime(Now),
            device = DeviceName(),
            mainProgress = 0,
            expansionProgress = 0,
            midLevelProgress = 0,
            lastLevelName = FirstLevelName,
            lastLevelNameExp = "",
            deleteFlag = false,
        });
        StoreData(slots);
        Log.Info("game.save", "NEW SLOT CREATED");
        SelectSlot(candidate);
    }

    private static void ReuseDeletedSlot(List<SaveSlot> slots)
    {
        DateTime earliest = DateTime.MaxValue;
        for (int i = 0; i < slots.Count; i++)
        {
            if (!slots[i].deleteFlag) continue;
            var t = DateParseFallback(slots[i].dateTime);
            if (t < earliest) earliest = t;
        }
        string text = FormatTime(earliest);
        int number = -1;
        for (int i = 0; i < slots.Count && number < 0; i++)
            if (slots[i].deleteFlag && slots[i].dateTime == text) number = slots[i].saveSlot;
        if (number < 0)
            throw new SaveSlotException($"no deleted save slot carries the earliest time '{text}'; no slot created");

        var fresh = ReadSlots() ?? throw new SaveSlotException("save data could not be read again; no slot created");
        int at = IndexOfNumber(fresh, number);
        if (at < 0) throw new SaveSlotException($"save slot {number} vanished while it was reused; no slot created");
        var slot = fresh[at];
        slot.dateTime = FormatTime(Now);
        slot.device = DeviceName();
        slot.mainProgress = 0;
        slot.expansionProgress = 0;
        // A reused slot is a new game: the world map must not enter a level at the old checkpoint.
        slot.midLevelProgress = 0;
        slot.lastLevelNameExp = "";
        slot.deleteFlag = false;
        slot.lastLevelName = FirstLevelName;
        fresh.RemoveAt(at);
        fresh.Add(slot);
        StoreData(fresh);
        Log.Info("game.save", "NEW SLOT CREATED FROM OLD SLOT");
        SelectSlot(number);
    }

    private static int DrawSlotNumber()
    {
        int n = slotNumberSource?.Invoke() ?? Random.Range(MinSlotNumber, MaxSlotNumber + 1);
        if (n < MinSlotNumber || n > MaxSlotNumber)
            throw new InvalidOperationException($"slot number {n} drawn outside {MinSlotNumber}..{MaxSlotNumber} ({nameof(DrawSlotNumber)})");
        return n;
    }

    /// <summary>
    /// Marks the slot deleted: its progress goes to 0 and its time to now; its device, last level
    /// and checkpoint stay. The slot stays in the document and the selection preference is untouched.
    /// </summary>
    public static void DeleteSlot(int slotNumber)
    {
        var inv = CultureInfo.InvariantCulture;
        Log.Info("game.save", "DELETE SLOT " + slotNumber.ToString(inv));
        var slots = ReadSlots();
        if (slots == null) return;
        for (int i = 0; i < slots.Count; i++)
        {
            Log.Info("game.save", i.ToString(inv) + " " + slots[i].saveSlot.ToString(inv));
            if (slots[i].saveSlot != slotNumber) continue;
            Log.Info("game.save", "deleting slot....");
            var fresh = ReadSlots();
            if (fresh == null || i >= fresh.Count || fresh[i].saveSlot != slotNumber) continue;
            fresh[i].mainProgress = 0;
            fresh[i].expansionProgress = 0;
            fresh[i].deleteFlag = true;
            fresh[i].dateTime = FormatTime(Now);
            StoreData(fresh);
        }
    }

    // ---------------- progress ----------------

    /// <summary>The selected slot's <c>mainProgress</c>, or 0 when there is none or the save cannot be read.</summary>
    public static int LoadProgressFromSlot()
    {
        int progress;
        try
        {
            progress = GetSelectedSave().mainProgress;
        }
        catch (Exception e) when (e is SaveSlotException or SaveFileException)
        {
            Log.Info("game.save", "no progress to load: " + e.Message);
            progress = 0;
        }
        Log.Info("game.save", "LOAD PROGRESS FROM SLOT LEVEL " + progress.ToString(CultureInfo.InvariantCulture));
        return progress;
    }

    /// <summary>The selected slot's last level.</summary>
    /// <exception cref="SaveSlotException">No slot can be selected.</exception>
    public static string LoadLastLevelFromSlot() => GetSelectedSave().lastLevelName;

    /// <summary>
    /// Records a level start (progress −1, unlock 0) or end (the new progress, unlock 1): the last
    /// level always, <c>mainProgress</c> only upwards.
    /// </summary>
    /// <exception cref="SaveSlotException">No slot can be selected; nothing is written.</exception>
    public static void SaveToSlot(string lastLevel, int levelProgress, int isUnlock)
    {
        ArgumentNullException.ThrowIfNull(lastLevel);
        Log.Info("game.save", "SAVE TO SLOT progress " + levelProgress.ToString(CultureInfo.InvariantCulture));
        WriteSelected(slot =>
        {
            if (levelProgress != -1 && levelProgress > slot.mainProgress) slot.mainProgress = levelProgress;
            slot.lastLevelName = lastLevel;
        });
        levelUnlock = isUnlock;
    }

    /// <summary>Raises the selected slot's <c>expansionProgress</c> to the argument; never lowers it.</summary>
    /// <exception cref="SaveSlotException">No slot can be selected; nothing is written.</exception>
    public static void SaveExpansionToSlot(int expansionProgress) =>
        WriteSelected(slot =>
        {
            if (expansionProgress > slot.expansionProgress) slot.expansionProgress = expansionProgress;
        });

    /// <summary>The <c>expansionProgress</c> of the selected slot, 0 when no slot has the selected number.</summary>
    /// <exception cref="SaveSlotException">No slot can be selected.</exception>
    public static int GetExpansionProgress()
    {
        var slots = ReadSlots();
        var selected = Select(slots);
        int i = IndexOfNumber(slots!, selected.saveSlot);
        return i >= 0 ? slots![i].expansionProgress : 0;
    }

    /// <summary>Sets the selected slot's checkpoint, lower or 0 included (0 clears it).</summary>
    /// <exception cref="SaveSlotException">No slot can be selected; nothing is written.</exception>
    public static void MidLevelSave(int midLevelSave) =>
        WriteSelected(slot => slot.midLevelProgress = midLevelSave);

    /// <summary>The selected slot's checkpoint code.</summary>
    /// <exception cref="SaveSlotException">No slot can be selected.</exception>
    public static int GetMidLevelSave() => GetSelectedSave().midLevelProgress;

    /// <summary>Stamps the selected slot with now and this device.</summary>
    /// <exception cref="SaveSlotException">No slot can be selected; nothing is written.</exception>
    public static void UpdateTimeAndDevice() => WriteSelected(static _ => { });

    /// <summary>
    /// The shared shape of every progress write: read, select, stamp and change every slot with the
    /// selected number, and store the whole document (even when none matched).
    /// </summary>
    private static void WriteSelected(Action<SaveSlot> change)
    {
        var slots = ReadSlots();
        int number = Select(slots).saveSlot;
        string now = FormatTime(Now);
        string device = DeviceName();
        foreach (var slot in slots!)
        {
            if (slot.saveSlot != number) continue;
            slot.dateTime = now;
            slot.device = device;
            change(slot);
        }
        StoreData(slots);
    }

    // ---------------- times ----------------

    /// <summary>
    /// Reads a stored time: in the current culture, else in the first of <see cref="FallbackCultures"/>
    /// that reads it, else the current time.
    /// </summary>
    public static DateTime DateParseFallback(string? timeString)
    {
        if (timeString != null)
        {
            if (DateTime.TryParse(timeString, Culture, DateTimeStyles.None, out var t)) return t;
            foreach (var name in FallbackCultures)
            {
                CultureInfo c;
                try { c = CultureInfo.GetCultureInfo(name); }
                catch (CultureNotFoundException) { continue; }
                if (DateTime.TryParse(timeString, c, DateTimeStyles.None, out t)) return t;
            }
        }
        return Now;
    }

    // ---------------- tools ----------------

    /// <summary>
    /// What the save holds, for state dumps and the debug overlay. It only reads: a missing file is
    /// not created, no log line is written, and the selection is not stored.
    /// </summary>
    public static SaveState Describe()
    {
        bool exists = SaveFile.FileExists();
        int preference = PlayerPrefs.GetInt(PrefKeys.LocalSelectedSlot);
        string? text = null;
        string? problem = null;
        try
        {
            if (exists) text = SaveFile.Load<string>(SaveDataKey);
        }
        catch (SaveFileException e)
        {
            problem = e.Message;
        }
        var slots = string.IsNullOrEmpty(text) ? null : JsonHelper.FromJson<SaveSlot>(text);
        if (slots == null)
            return new SaveState(exists, preference, null, [], 0, levelUnlock, problem ?? (text == null ? "no save data" : "save data does not parse"));

        var list = new List<SaveSlot>(slots.Length);
        var states = new SaveSlotState[slots.Length];
        int live = 0;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = (slots[i] ?? new SaveSlot()).Normalized();
            list.Add(slot);
            states[i] = SaveSlotState.Of(slot);
            if (slot.IsLive) live++;
        }
        SaveSlotState? selected = null;
        try
        {
            selected = SaveSlotState.Of(Select(list, commit: false));
        }
        catch (SaveSlotException e)
        {
            problem = e.Message;
        }
        return new SaveState(exists, preference, selected, states, live, levelUnlock, problem);
    }

    // ---------------- cloud ----------------

    /// <summary>Called when the cloud store reports changed keys; slots are not synced.</summary>
    public static void SyncSaveData() { }

    public static void CleanCloud() { }
}
