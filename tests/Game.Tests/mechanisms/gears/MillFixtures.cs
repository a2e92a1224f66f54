namespace Shiftwood.Game.Tests.mechanisms.gears;

/// <summary>
/// Pieces of the mill drive built in code: assemblies (a <see cref="GearController"/> on a kinematic
/// body, so its gears' contacts reach it, with an "Axle" child), gears (a trigger sphere of radius 3
/// with a renderer and the four status materials) and the mill on "MillBone002".
/// </summary>
internal static class MillParts
{
    public static readonly Material Plain = new("Plain"), Blue = new("Blue"), Green = new("Green"), Red = new("Red"), Yellow = new("Yellow");

    public static Material MaterialOf(GearStatus s) => s switch
    {
        GearStatus.Red => Red,
        GearStatus.Yellow => Yellow,
        GearStatus.Green => Green,
        _ => Blue,
    };

    public static GearController Assembly(TestWorld world, string name, Vector3 at, int axleDirection = 1)
    {
        var go = world.Create(name, at);
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var gc = go.AddComponent<GearController>();
        var axle = world.Create("Axle");
        axle.Transform.SetParent(go.Transform, false);
        gc.osovina1 = axle.Transform;
        gc.osovina1Direction = axleDirection;
        return gc;
    }

    public static Gear AddGear(GearController assembly, string name, string tag, Vector3 local, bool debug = true)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.SetParent(assembly.Transform, false);
        go.Transform.LocalPosition = local;
        go.AddComponent<SphereCollider>().IsTrigger = true;
        go.GetComponent<SphereCollider>()!.Radius = 3f;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = Plain;
        var g = go.AddComponent<Gear>();
        g.renderer = r;
        g.debug = debug;
        (g.blueMaterial, g.greenMaterial, g.redMaterial, g.yellowMaterial) = (Blue, Green, Red, Yellow);
        return g;
    }

    /// <summary>A lone contact of the given tag (the mill's "GearStart", or a stray gear of no assembly).</summary>
    public static GameObject Contact(TestWorld world, string name, string tag, Vector3 at)
    {
        var go = world.Create(name, at);
        go.Tag = tag;
        var s = go.AddComponent<SphereCollider>();
        s.IsTrigger = true;
        s.Radius = 3f;
        return go;
    }

    public static Mill Mill(TestWorld world, float maxSpeed = 5f, float acceleration = 50f, float factor = 1f)
    {
        var m = world.Create(GearController.MillName).AddComponent<Mill>();
        m.maxSpeed = maxSpeed;
        m.rotationAcceleration = acceleration;
        m.rotationFactor = factor;
        return m;
    }

    public static Transform Part(TestWorld world, string name) => world.Create(name).Transform;

    /// <summary>Signed turn about an axis between two rotations, degrees in (−180, 180], rounded.</summary>
    public static float Turn(Quaternion before, Quaternion now, Vector3 axis)
    {
        var d = now * Quaternion.Inverse(before);
        float a = 2f * MathF.Atan2(Vector3.Dot(new Vector3(d.X, d.Y, d.Z), axis), d.W) * 180f / MathF.PI;
        return MathF.Round(Mathf.DeltaAngle(0f, a), 3);
    }
}
