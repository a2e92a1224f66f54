namespace Shiftwood.Game.Tests.levels.behaviours;

/// <summary>Trigger volumes and the colliders that walk into them, for the level designers' components.</summary>
internal static class Volumes
{
    /// <summary>Where walkers wait, far from every volume.</summary>
    public static readonly Vector3 Away = new(0, 50, 0);

    /// <summary>A 2 × 2 × 2 trigger box at <paramref name="at"/>.</summary>
    public static GameObject Volume(TestWorld world, string name = "Volume", Vector3? at = null)
    {
        var go = world.Create(name, at ?? Vector3.Zero);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        return go;
    }

    /// <summary>A small collider named <paramref name="name"/>, waiting away from the volumes.</summary>
    public static GameObject Walker(TestWorld world, string name, string tag = "Untagged")
    {
        var go = world.Create(name, Away);
        go.Tag = tag;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.3f;
        return go;
    }

    /// <summary>Puts the walker inside the volume and runs the physics step that reports the entry.</summary>
    public static void WalkInto(this TestWorld world, GameObject walker, GameObject volume)
    {
        walker.Transform.Position = volume.Transform.Position;
        world.StepFixed();
    }

    public static void WalkAway(this TestWorld world, GameObject walker)
    {
        walker.Transform.Position = Away;
        world.StepFixed();
    }

    /// <summary>An animator that takes the given triggers and has one resting state.</summary>
    public static Animator Animated(GameObject go, params string[] triggers)
    {
        var parameters = string.Join(", ", triggers.Select(t => $$"""{ "name": "{{t}}", "type": "trigger" }"""));
        var anim = go.AddComponent<Animator>();
        anim.RuntimeAnimatorController = AnimatorController.FromJson(go.Name, $$"""
            { "defaultState": "rest", "parameters": [ {{parameters}} ], "states": [ { "name": "rest", "length": 1 } ] }
            """);
        return anim;
    }
}
