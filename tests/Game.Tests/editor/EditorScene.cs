using Shiftwood.Game.LevelEditor;

namespace Shiftwood.Game.Tests.editor;

/// <summary>
/// A small editor scene over the shipped tile prefabs: board 1 ("BoardManager/Tiles01", column 1
/// and row 1 at the world origin), grid cells "Grid/Cell_{x}_{y}" for columns 1 to 8 and rows 1 to 2
/// (column 8 lies past the board's edge) and one more cell "Grid/CellBefore" before column 1, a
/// camera looking straight down, the swipe input of the game and the editor with its marker.
/// Cells sit under the tiles' walk triggers, so a tap on an occupied cell finds the tile first.
/// </summary>
internal static class EditorScene
{
    private const string CellPrefab = """
        { "name": "EditorCell", "tag": "EditorGridTile",
          "components": [ { "BoxCollider": { "Center": [0, -2.5, 0], "Size": [10, 1, 10] } } ] }
        """;

    private const string Scene = """
        { "objects": [
          { "name": "GameManager", "components": ["GameManager"] },
          { "name": "Main Camera", "tag": "MainCamera", "position": [-35, 100, -5], "rotation": [90, 0, 0],
            "components": [ { "Camera": { "Orthographic": true, "OrthographicSize": 50, "FarClipPlane": 1000 } } ] },
          { "name": "BoardManager",
            "components": [ { "BoardManager": { "boards": [ { "startBoardOffsetX": 0, "startBoardOffsetY": 0 } ] } } ],
            "children": [ { "name": "Tiles01" } ] },
          { "name": "Grid", "components": [ { "Grid3D": { "cellSize": 10, "gridWidth": 8, "gridHeight": 2 } } ], "children": [
            { "grid": { "cells": { "c": "EditorCell" }, "rows": ["cccccccc", "cccccccc"], "step": [-10, -10], "name": "Cell_{x}_{y}" } },
            { "prefab": "EditorCell", "name": "CellBefore", "position": [10, 0, 0] } ] },
          { "name": "Selector", "active": false },
          { "name": "InputManager", "components": ["SwipeTiles", "GestureRecognizer"] },
          { "name": "Editor", "components": [ { "LevelEditorController": {
              "selector": { "path": "Selector" },
              "objectsGrass": [ { "prefab": "TileEmpty" }, { "prefab": "TileI" }, { "prefab": "TileL" } ] } } ] }
        ] }
        """;

    public static TestWorld Open()
    {
        var world = TestWorld.FromJson(Scene, ("EditorCell", CellPrefab));
        world.Step();
        return world;
    }

    public static LevelEditorController Editor(this TestWorld world) => world.Get("Editor").GetComponent<LevelEditorController>()!;

    public static Invoker History(this TestWorld world) => world.Editor().cInvoker!;

    public static GameObject Cell(this TestWorld world, int x, int y) => world.Get($"Grid/Cell_{x}_{y}");

    public static void TapOn(this TestWorld world, GameObject target) => world.Input.Tap(world.Input.ScreenPointOf(target));

    /// <summary>Chooses a tile type with the button and taps a cell; returns the tile that appeared there, or null.</summary>
    public static GameObject? Place(this TestWorld world, int tileSort, GameObject cell)
    {
        world.Editor().OnBtnTileClick(tileSort);
        var before = Placed(world, includeHidden: true).Length;
        world.TapOn(cell);
        var now = Placed(world, includeHidden: true);
        return now.Length > before ? now[^1] : null;
    }

    public static GameObject? Place(this TestWorld world, int tileSort, int x, int y) => world.Place(tileSort, world.Cell(x, y));

    /// <summary>The placed tiles under board 1 in child order (shown ones only, unless asked).</summary>
    public static GameObject[] Placed(this TestWorld world, bool includeHidden = false)
    {
        var t = world.Get("BoardManager/Tiles01").Transform;
        var list = new List<GameObject>();
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (includeHidden || go.ActiveSelf) list.Add(go);
        }
        return list.ToArray();
    }

    /// <summary>Highlights a tile by tapping it.</summary>
    public static void Highlight(this TestWorld world, GameObject tile) => world.TapOn(tile);

    /// <summary>The tile's turn about its up axis, degrees in [0, 360).</summary>
    public static float Turn(this GameObject tile) => MathF.Round(tile.Transform.EulerAngles.Y) % 360f;

    public static BoardManager Boards(this TestWorld world) => world.Get("BoardManager").GetComponent<BoardManager>()!;
}
