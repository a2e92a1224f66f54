using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Puts the hero, as the world map opens, on the marker she would come back to: the level just won
/// while the bird flies on to the new one, else the last level she played when its marker is open,
/// else the newest open marker. The map is long, and would otherwise open far from where the
/// player left off. A slot that has won nothing yet keeps her where the scene puts her, ashore.
/// Sits beside the <see cref="MapController"/>, whose set-up it reads.
/// </summary>
public sealed class MapHeroStart : Behaviour
{
    /// <summary>Index of the marker she was put on, or −1 when she was left where the scene put her.</summary>
    [NonSerialized] public int startLevel = -1;

    protected override void Start() => StartCoroutine(Place());

    private IEnumerator Place()
    {
        var map = GetComponent<MapController>() ?? FindObjectOfType<MapController>();
        if (map == null)
        {
            Log.Warning("game.map", $"MapHeroStart on '{Name}' found no MapController; the hero starts where the scene puts her");
            yield break;
        }
        // The map moves its shut way to the newest open marker within the first frame; put her
        // down after that, or the way still shut over her marker would leave her off the path.
        yield return new WaitForEndOfFrame();
        var hero = map.player;
        if (hero == null) yield break;
        bool unlock = map.unlockOnOpen;
        int newest = unlock ? map.levelProgress - 1 : Math.Min(map.levelProgress, MapController.FinaleProgress - 1);
        if (map.levelProgress <= 0 || newest < 0) yield break;

        int at = -1;
        if (!unlock)
        {
            string last = PlayerPrefs.GetString(PrefKeys.LastLevelName);
            for (int i = 0; i <= newest && i < map.mapColliders.Length; i++)
                if (map.mapColliders[i].Name == last && map.IsOpen(i)) at = i;
        }
        for (int i = newest; at < 0 && i >= 0; i--)
            if (map.IsOpen(i)) at = i;
        if (at < 0) yield break;
        startLevel = at;
        // Her agent sees the move and snaps onto the path there.
        hero.Transform.Position = map.levelTargets[at].Transform.Position;
    }
}
