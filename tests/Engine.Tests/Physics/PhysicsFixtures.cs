/*
 * Gives the physics tests their colliders and a record of trigger messages. Each Make builder
 * creates a named object in the given world, sets its layer, adds one collider and returns it, so
 * a test can change it further or chain Logged onto it. Logged attaches a ContactLog and points it
 * at the caller's list, which lets several colliders write to one log in the order their messages
 * arrive.
 */
namespace Shiftwood.Engine.Tests.Physics;

/// <summary>Writes every trigger message it gets into a shared log: "Self enter Other".</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Lines = new();
    /// <summary>
    /// BroadphaseTests splits these lines at spaces and reads exactly three words, so the format
    /// must stay the same in all three handlers.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Name} enter {other.Name}");
    protected internal override void OnTriggerStay(Collider other) => Lines.Add($"{Name} stay {other.Name}");
    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{Name} exit {other.Name}");
}

/// <summary>Small builders for colliders placed in a test world.</summary>
internal static class Make
{
    public static BoxCollider Box(TestWorld w, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Vector3? euler = null)
    {
        var go = w.Create(name, position);
        go.Layer = layer;
        if (euler is { } e) go.Transform.EulerAngles = e;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(TestWorld w, string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var go = w.Create(name, position);
        go.Layer = layer;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Height includes both caps: radius 1 and height 6 centred at y = 0 reach up to y = 3. The
    /// default direction stands the capsule upright.
    /// </summary>
    public static CapsuleCollider Capsule(TestWorld w, string name, Vector3 position, float radius, float height, int direction = 1, bool trigger = false, int layer = 0)
    {
        var go = w.Create(name, position);
        go.Layer = layer;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        c.IsTrigger = trigger;
        return c;
    }

    public static MeshCollider MeshSurface(TestWorld w, string name, Mesh mesh, Vector3 position, bool trigger = false, int layer = 0)
    {
        var go = w.Create(name, position);
        go.Layer = layer;
        var c = go.AddComponent<MeshCollider>();
        c.SharedMesh = mesh;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>Puts a log on the collider's object, writing to <paramref name="lines"/>.</summary>
    public static T Logged<T>(this T collider, List<string> lines) where T : Collider
    {
        // The list is replaced, not copied into, so the caller sees new lines as they are written.
        collider.GameObject.AddComponent<ContactLog>().Lines = lines;
        return collider;
    }
}
