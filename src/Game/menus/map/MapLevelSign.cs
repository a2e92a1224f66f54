using System.Globalization;

namespace Shiftwood.Game;

/// <summary>
/// The signpost beside one level of the world map, named like its marker: its number in map order
/// and its name, and whether it is won, the one to play next, locked, or not built yet. It stands
/// apart from the marker (under "MapSigns"), so a locked level's sign still shows above the fog
/// where its marker is hidden. Each state has a child group of that name ("Finished", "Next",
/// "Locked", "Closed"); the one that applies is shown, the others hidden.
/// </summary>
public sealed class MapLevelSign : Behaviour
{
    public const string SignsName = "MapSigns";

    /// <summary>The level's name in English; a localization key "map.level.&lt;marker name&gt;" wins over it.</summary>
    public string title = "";

    [NonSerialized] public int index = -1;
    [NonSerialized] public MapLevelState state = MapLevelState.Locked;
    /// <summary>The name as shown, in the current language.</summary>
    [NonSerialized] public string shownTitle = "";

    private static readonly string[] StateGroups = ["Finished", "Next", "Locked", "Closed"];

    protected override void Start()
    {
        var controller = FindObjectOfType<MapController>();
        if (controller == null)
        {
            Log.Warning("game.map", $"sign '{Name}' found no MapController; it shows as locked");
        }
        else
        {
            for (int i = 0; i < controller.mapColliders.Length; i++)
                if (controller.mapColliders[i].Name == Name) index = i;
            if (index < 0) Log.Warning("game.map", $"sign '{Name}' names no marker of the map; it shows as locked");
            else state = controller.StateOf(index);
        }
        shownTitle = Text("map.level." + Name, title);
        Show();
    }

    private void Show()
    {
        SetText("Board/Number", index >= 0 ? (index + 1).ToString(CultureInfo.InvariantCulture) : "?");
        SetText("Board/Title", shownTitle);
        SetText("Board/State", StateWord(state));
        for (int i = 0; i < StateGroups.Length; i++)
        {
            var group = Transform.Find(StateGroups[i]);
            if (group != null) group.GameObject.SetActive(i == (int)state);
            else Log.Warning("game.map", $"sign '{Name}' has no \"{StateGroups[i]}\" group");
        }
    }

    private void SetText(string path, string text)
    {
        var t = Transform.Find(path)?.GameObject.GetComponent<TextMesh>();
        if (t != null) t.Text = text;
        else Log.Warning("game.map", $"sign '{Name}' has no text at \"{path}\"");
    }

    /// <summary>The word on the sign for a state, in the current language where a table has it.</summary>
    public static string StateWord(MapLevelState state) => state switch
    {
        MapLevelState.Finished => Text("map.state.finished", "Finished"),
        MapLevelState.Next => Text("map.state.next", "Play next"),
        MapLevelState.Locked => Text("map.state.locked", "Locked"),
        _ => Text("map.state.closed", "Not built yet"),
    };

    /// <summary>The translation of <paramref name="key"/>, or <paramref name="english"/> while no table holds the key.</summary>
    internal static string Text(string key, string english)
    {
        var system = Runtime.Current?.GetSystem<LocalizationSystem>();
        return system != null && system.TryTranslate(key, out var text) ? text : english;
    }
}
