using System.Collections;
using Shiftwood.Game.LevelEditor;

namespace Shiftwood.Game;

/// <summary>
/// One movable board tile: its grid coordinates, the flags the rest of the game tests before it moves
/// a tile or stands on it, and the small movements of a single tile (sinking under a weight, coming
/// back up, rising into place). Web, lily-pad, track and mirror tiles derive from it.
/// </summary>
public class Tile : Behaviour
{
    public TileSort tileSort;
    public Biom biom;
    /// <summary>Column x and row y on the board, whole numbers from 1; written by the board manager and the moves.</summary>
    public Vector2 coordinates;
    /// <summary>Something stands on or holds the tile: swipes skip it and it splits its line into groups.</summary>
    public bool blocked;
    /// <summary>The tile carries a bridge.</summary>
    public bool most;
    /// <summary>The tile carries a spider web; the moves report it in their coords.</summary>
    public bool mreza;
    /// <summary>The hero's object "Player", when the scene has one.</summary>
    [NonSerialized] public GameObject? player;
    /// <summary>The hero's state as the tile input reads it (the hero's component on "Player").</summary>
    [NonSerialized] public IHeroState? playerScript;
    /// <summary>The swipe controller on "InputManager".</summary>
    [NonSerialized] public SwipeTiles? swipeTiles;
    /// <summary>The visible part, child "Graphic".</summary>
    [NonSerialized] public GameObject? tileGraphic;
    /// <summary>Layer 13: the tap ray casts of tile kinds that react to taps.</summary>
    public LayerMask mask = 8192;

    protected override void Awake()
    {
        swipeTiles = GameObject.Find("InputManager")?.GetComponent<SwipeTiles>();
        tileGraphic = Transform.Find("Graphic")?.GameObject;
        player = GameObject.Find("Player");
        playerScript = player?.GetComponent<IHeroState>();
    }

    /// <summary>
    /// Sinks the graphic half a world unit under a weight (the hero, an enemy, a web). Tiles built at
    /// scale 10 hold their graphic in tenths, hence the two local depths.
    /// </summary>
    public void PushTileDown()
    {
        AudioEvents.Post("TileDown", GameObject);
        if (tileGraphic == null) return;
        float depth = MathF.Abs(Transform.LocalScale.X - 10f) <= 0.1f ? -0.05f : -0.5f;
        tileGraphic.Transform.LocalMoveY(depth, 0.2f).SetEase(Ease.InQuad);
    }

    /// <summary>Brings the graphic back to the board's surface once the weight has gone.</summary>
    public void PushTileUp()
    {
        if (tileGraphic == null) return;
        tileGraphic.Transform.LocalMoveY(0f, 0.2f).SetEase(Ease.OutQuad);
    }

    /// <summary>Raises the tile after <paramref name="seconds"/> and frees it 0.3 s later.</summary>
    public IEnumerator UnblockTile(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        PushTileUp();
        yield return new WaitForSeconds(0.3f);
        blocked = false;
    }

    /// <summary>Raises a graphic hidden under the board into place (world height 0).</summary>
    public void StartTileAppear()
    {
        var graphic = Transform.Find("Graphic");
        if (graphic == null) return;
        graphic.MoveY(0f, 1f).SetEase(Ease.OutBack);
    }
}
