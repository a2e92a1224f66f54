namespace Shiftwood.Game.Tests.input;

/// <summary>
/// The tile input and the camera handlers resolve the scene objects they need once, when they start:
/// a root misspelt in a scene file costs one warning that says who looked for what, and the gestures
/// that need it do nothing, rather than searching again on every gesture and giving up unheard.
/// </summary>
public sealed class SceneLookupTests
{
    private const string Tiles = """
            { "name": "Tiles01", "children": [{ "name": "T11", "tag": "Tile", "components": [{ "Tile": {} }] }] }
            """;

    public static TheoryData<string, string[]> Scenes => new()
    {
        // the scene's objects, the warnings of the game.input log as they come (Awake before Start)
        {
            $$"""
            { "name": "BoardManger", "components": [{ "BoardManager": {} }] },
            { "name": "InputManager", "components": [{ "SwipeTiles": {} }, { "DragTiles": {} }] }, {{Tiles}}
            """,
            ["DragTiles on 'InputManager' found no \"BoardManager\"; drags move no tiles",
             "SwipeTiles on 'InputManager' found no \"BoardManager\"; swipes move no tiles"]
        },
        {
            $$"""
            { "name": "BoardManager" },
            { "name": "InputManager", "components": [{ "SwipeTiles": {} }] }, {{Tiles}}
            """,
            ["SwipeTiles on 'InputManager' found no BoardManager on \"BoardManager\"; swipes move no tiles"]
        },
        {
            $$"""
            { "name": "BoardManager", "components": [{ "BoardManager": {} }] },
            { "name": "InputManger", "components": [{ "SwipeTiles": {} }, { "DragTiles": {} }] }, {{Tiles}}
            """,
            ["DragTiles on 'InputManger' found no \"InputManager\"; drags move no tiles",
             "SwipeTiles on 'InputManger' found no \"InputManager\"; a swipe ends no drag"]
        },
        {
            // Swipes without drags are a scene's choice, not a fault.
            $$"""
            { "name": "BoardManager", "components": [{ "BoardManager": {} }] },
            { "name": "InputManager", "components": [{ "SwipeTiles": {} }] }, {{Tiles}}
            """,
            []
        },
        {
            """
            { "name": "Cam", "components": [{ "Camera": {} }, { "Zoom": {} }] },
            { "name": "Pinch", "components": [{ "PinchZoom": {} }] }
            """,
            ["Zoom on 'Cam' found no main camera; pinches zoom nothing",
             "PinchZoom on 'Pinch' found no camera on its object and no main camera; pinches zoom nothing"]
        },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_missing_scene_object_costs_one_warning_naming_who_looked_and_what_for(string objects, string[] expected)
    {
        using var world = TestWorld.FromJson($$"""{ "objects": [{{objects}}] }""");
        world.Step();
        var swipe = world.Find("InputManager")?.GetComponent<SwipeTiles>() ?? world.Find("InputManger")?.GetComponent<SwipeTiles>();
        for (int i = 0; i < 3 && swipe != null; i++)
        {
            swipe.OnSwipeSiri(world.Get("Tiles01/T11"), (int)SwipeDirection.UpperRight);
            world.RunFor(0.2);
            Assert.False(GameManager.tilesMoving, "a swipe without its board moves nothing");
        }
        world.RunFor(0.2);

        var warnings = world.LogLines.Where(e => e.Level == LogLevel.Warning && e.Category == "game.input").Select(e => e.Message);
        Assert.Equal(expected, warnings);
    }
}
