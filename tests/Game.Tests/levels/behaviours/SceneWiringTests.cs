/*
 * Loads one scene from inline JSON and checks that the values written there reach the component
 * fields as live objects, materials and vectors. A single test builds the world, fetches the
 * components from "Logic" and compares their fields with what the world finds by name.
 */
namespace Shiftwood.Game.Tests.levels.behaviours;

/// <summary>The designers set these components up in scene files: lists, links and materials must load.</summary>
public sealed class SceneWiringTests
{
    [Fact]
    public void A_scene_file_wires_lists_of_objects_materials_renderers_and_targets()
    {
        using var world = TestWorld.FromJson("""
            { "objects": [
              { "name": "Car1", "components": ["NavMeshAgent"] },
              { "name": "Car2" },
              { "name": "Guest", "active": false },
              { "name": "Window", "components": ["MeshFilter", "MeshRenderer"] },
              { "name": "FogCam", "components": ["Camera"] },
              { "name": "Raft" },
              { "name": "Logic", "components": [
                { "OnEnableRollercoasterEnd": { "trainCars": ["Car1", "Car2"], "house": true } },
                { "EnableMultipleObjects": { "otherName": "Player", "objectsToEnable": ["Guest"], "delay": 0.2 } },
                { "FogAdjustmentScript": { "fogMaterials": ["Foliage"], "fogCamera": { "path": "FogCam", "component": "Camera" }, "globalFogLevelMax": 3 } },
                { "ChangeMaterialOnEnable": { "mesh": { "path": "Window", "component": "MeshRenderer" }, "newMaterial": "AdditiveGlow" } },
                { "ParentObjectOnCollision": { "otherName": "Player", "parent": "Raft", "resetPos": true } },
                { "RotateObject": { "rotationSpeed": 2, "rotationAxis": [0, 1, 0] } },
                { "SetAmbientLight": { "lightColor": "#FF8000FF" } } ] }
            ] }
            """);
        var logic = world.Get("Logic");
        var ride = logic.GetComponent<OnEnableRollercoasterEnd>()!;
        Assert.Equal([world.Get("Car1"), world.Get("Car2")], ride.trainCars);
        // Guest starts switched off, yet the link to it must still resolve.
        Assert.Same(world.Get("Guest"), logic.GetComponent<EnableMultipleObjects>()!.objectsToEnable[0]);
        var fog = logic.GetComponent<FogAdjustmentScript>()!;
        // Foliage is not an object in this scene; the name resolves to a material.
        Assert.Equal("Foliage", Assert.Single(fog.fogMaterials)!.Name);
        // The JSON leaves the minimum out, so loading must keep the component's default.
        Assert.Equal(-16f, fog.globalFogLevelMin);
        // A path with a component name yields that component, not the object that carries it.
        Assert.Same(world.Get("FogCam").GetComponent<Camera>(), fog.fogCamera);
        Assert.Equal("AdditiveGlow", logic.GetComponent<ChangeMaterialOnEnable>()!.newMaterial!.Name);
        // The bare name is enough here: the field gets that object's Transform.
        Assert.Same(world.Get("Raft").Transform, logic.GetComponent<ParentObjectOnCollision>()!.parent);
        Assert.Equal(Vector3.UnitY, logic.GetComponent<RotateObject>()!.rotationAxis);
        // Values not asserted above, such as mesh, house and lightColor, count only through this
        // check on recorded errors.
        Assert.Empty(world.Errors);
    }
}
