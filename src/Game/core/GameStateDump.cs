namespace Shiftwood.Game;

/// <summary>The global input flags as the state dump shows them.</summary>
public sealed record GameFlagsState(bool GameManager, bool Cinematic, bool TilesMoving, bool DragingTiles, bool MenuOpen,
    bool StopedDrag, int LevelProgress, int IsLevelUnlock);

/// <summary>One tile as the state dump shows it.</summary>
public sealed record TileState(string Path, float X, float Y, bool Blocked, bool Active);

/// <summary>One board as the state dump shows it: its object's name and its tiles in board order.</summary>
public sealed record BoardState(int Index, string Name, int StartBoardOffsetX, int StartBoardOffsetY, TileState[] Tiles);

/// <summary>
/// What the game core contributes to a state snapshot (the desktop host's --dump-state, debug
/// overlays, test failure reports): the flags, and every board's tiles with their coordinates.
/// Plain records, so any JSON writer can serialise them.
/// </summary>
/// <summary>The hero as tools see her: where she is, what her animator and agent are doing.</summary>
public sealed record HeroState(bool Present, bool Walking, float TileX, float TileY, float X, float Y, float Z,
    string AnimatorState, bool AgentEnabled, bool OnNavMesh, bool HasPath, float RemainingDistance);

public static class GameStateDump
{
    public static HeroState Hero()
    {
        var player = GameObject.Find("Player")?.GetComponent<Player>();
        if (player == null) return new HeroState(false, false, 0, 0, 0, 0, 0, "", false, false, false, 0);
        var p = player.Transform.Position;
        var anim = player.Transform.Find("Dino")?.GameObject.GetComponent<Animator>();
        var agent = player.agent;
        return new HeroState(true, player.walking, player.currentTile.X, player.currentTile.Y, p.X, p.Y, p.Z,
            anim?.CurrentStateName ?? "", agent?.Enabled ?? false, agent?.IsOnNavMesh ?? false,
            agent?.HasPath ?? false, agent?.RemainingDistance ?? 0f);
    }

    public static GameFlagsState Flags() => new(
        GameManager.instance != null,
        GameManager.CinematicRunning,
        GameManager.tilesMoving,
        GameManager.dragingTiles,
        GameManager.menuOpen,
        DragTiles.stopedDrag,
        GameManager.levelProgress,
        GameManager.isLevelUnlock);

    /// <summary>The boards of the scene's "BoardManager"; none when the scene has no board.</summary>
    public static BoardState[] Boards()
    {
        var bm = GameObject.Find("BoardManager")?.GetComponent<BoardManager>();
        if (bm == null) return Array.Empty<BoardState>();
        var boards = new BoardState[bm.boards.Length];
        for (int i = 0; i < boards.Length; i++)
        {
            var b = bm.boards[i];
            var tiles = new List<TileState>(b?.tiles.Length ?? 0);
            if (b != null)
            {
                foreach (var go in b.tiles)
                {
                    if (go == null) continue;
                    var t = go.GetComponent<Tile>();
                    tiles.Add(new TileState(go.Path, t?.coordinates.X ?? 0f, t?.coordinates.Y ?? 0f, t?.blocked ?? false, go.ActiveSelf));
                }
            }
            boards[i] = new BoardState(i, BoardManager.BoardObjectName(i), b?.startBoardOffsetX ?? 0, b?.startBoardOffsetY ?? 0, tiles.ToArray());
        }
        return boards;
    }
}
