namespace Shiftwood.Game;

/// <summary>
/// Keeps the decoration of the island's stretches that lie wholly past the fog out of the picture:
/// each child group (one per chapter) is shown only once the newest open marker stands within
/// <see cref="margin"/> of its first piece along the path. Under the fog the pieces would only be
/// drawn and covered again; the fog hides the land beyond, so the land beyond stays bare until
/// the path reaches it. The path runs towards −x, so a group's first piece is its largest x.
/// </summary>
public sealed class MapRegionReveal : Behaviour
{
    /// <summary>Units past the newest open marker within which a stretch's decoration shows.</summary>
    public float margin = 6f;

    protected override void Start()
    {
        var map = FindObjectOfType<MapController>();
        if (map == null || map.mapMarkers.Length == 0)
        {
            Log.Warning("game.map", $"MapRegionReveal on '{Name}' found no map markers; all decoration stays shown");
            return;
        }
        int newest = Math.Clamp(map.levelProgress, 0, map.mapMarkers.Length - 1);
        float frontier = map.mapMarkers[newest].Transform.Position.X;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var group = t.GetChild(i);
            if (group.ChildCount == 0) continue;
            float first = float.NegativeInfinity;
            for (int k = 0; k < group.ChildCount; k++) first = Math.Max(first, group.GetChild(k).Position.X);
            bool shown = first >= frontier - margin;
            if (group.GameObject.ActiveSelf != shown) group.GameObject.SetActive(shown);
        }
    }
}
