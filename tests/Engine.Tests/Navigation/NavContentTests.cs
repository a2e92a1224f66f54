/*
 * Loads a scene from JSON and checks that navigation components receive their declared values,
 * then runs a path query to show that the loaded boxes really shape the walkable area.
 */
namespace Shiftwood.Engine.Tests.Navigation;

public sealed class NavContentTests
{
    [Fact]
    public void A_scene_declares_walk_boxes_carving_obstacles_and_agent_settings()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [
              { "name": "Tile", "components": [ { "NavSurface": { "Boxes": [ { "Center": [0, -0.5, 0], "Size": [10, 1, 10] } ], "Area": 3 } } ] },
              { "name": "Rock", "position": [3, 0, 0], "components": [ { "NavObstacle": { "Size": [2, 2, 2], "Carving": true } } ] },
              { "name": "Hero", "position": [-3, 0, 0], "components": [ { "NavMeshAgent": { "Speed": 7, "Radius": 0.25, "BaseOffset": 1 } } ] }
            ] }
            """);
        var surface = world.Get("Tile").GetComponent<NavSurface>()!;
        Assert.Equal([new NavBox(new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10))], surface.Boxes);
        Assert.Equal(3, surface.Area);
        Assert.True(world.Get("Rock").GetComponent<NavObstacle>()!.Carving);
        var agent = world.Get("Hero").GetComponent<NavMeshAgent>()!;
        Assert.Equal((7f, 0.25f, 1f), (agent.Speed, agent.Radius, agent.BaseOffset));

        // The carved rock closes the cells under it; the rest of the tile stays walkable.
        var path = new NavMeshPath();
        // The rock covers x 2..4 and z −1..1, right across the straight line along z 0, so a path
        // without a corner beyond 0.9 to either side would mean nothing was carved. AllAreas keeps
        // the tile's area 3 in the search.
        Assert.True(NavMesh.CalculatePath(new Vector3(-4, 0, 0), new Vector3(4, 0, 0), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Contains(path.Corners.ToArray(), c => MathF.Abs(c.Z) > 0.9f); // it bends round the rock
    }
}
