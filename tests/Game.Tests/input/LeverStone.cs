namespace Shiftwood.Game.Tests.input;

/// <summary>
/// A carved stone with its lever, seen from straight above by an orthographic main camera (screen right is world
/// +X, screen up world +Z). The stone stands at the origin with a wide "StecakTrigger" around it, so a finger
/// can circle it on the trigger; three tiles' turnable parts lie face up with the yaw of 180 the levels use.
/// </summary>
internal sealed class LeverStone : IDisposable
{
    /// <summary>Finger distance from the stone's screen point while circling, pixels.</summary>
    public const float Radius = 100f;

    public readonly TestWorld World;
    public readonly GameObject Stone;
    public readonly GameObject Lever;
    public readonly GameObject[] Graphics;
    public readonly GameObject Valve;
    public readonly Vector2 Centre;
    private float _fingerAngle;

    private LeverStone(TestWorld world, GameObject stone, GameObject lever, GameObject[] graphics, GameObject valve)
    {
        World = world;
        Stone = stone;
        Lever = lever;
        Graphics = graphics;
        Valve = valve;
        Centre = world.Input.ScreenPointOf(stone);
    }

    public static LeverStone Build()
    {
        var world = new TestWorld();
        world.Create("GameManager").AddComponent<GameManager>();
        var camGo = world.Create("Main Camera", new Vector3(0, 100, 0));
        camGo.Tag = Camera.MainCameraTag;
        camGo.Transform.EulerAngles = new Vector3(90, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 50f;

        var stone = world.Create("Stecak");
        var trigger = world.Create("StecakTrigger");
        trigger.Transform.SetParent(stone.Transform);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(40, 2, 40);
        var lever = world.Create("Lever");
        lever.Transform.SetParent(stone.Transform);

        var tiles = world.Create("Tiles", new Vector3(0, 0, 100));
        var graphics = new GameObject[3];
        for (int i = 0; i < graphics.Length; i++)
        {
            var tile = world.Create("T" + (i + 1), new Vector3(i * 10, 0, 100));
            tile.Transform.SetParent(tiles.Transform);
            var slab = world.Create("Slab");
            slab.Transform.SetParent(tile.Transform, worldPositionStays: false);
            graphics[i] = world.Create("Graphic");
            graphics[i].Transform.SetParent(slab.Transform, worldPositionStays: false);
            graphics[i].Transform.EulerAngles = new Vector3(0, 180, 0);
        }
        var valve = world.Create("Valve", new Vector3(-100, 0, 100));
        valve.Transform.EulerAngles = new Vector3(0, 180, 0);
        return new LeverStone(world, stone, lever, graphics, valve);
    }

    public TwistRotateTiles AddTwist(float normalSpeed = 5f)
    {
        var twist = Stone.AddComponent<TwistRotateTiles>();
        twist.normalSpeed = normalSpeed;
        twist.targetsParent = World.Get("Tiles");
        twist.handle = Lever;
        return twist;
    }

    public HandleRotator AddValve(float normalSpeed = 5f)
    {
        var valve = Stone.AddComponent<HandleRotator>();
        valve.normalSpeed = normalSpeed;
        valve.target = Valve;
        valve.handle = Lever;
        return valve;
    }

    private Vector2 OnCircle(float degrees) =>
        Centre + Radius * new Vector2(MathF.Cos(degrees * Mathf.Deg2Rad), MathF.Sin(degrees * Mathf.Deg2Rad));

    /// <summary>Puts the finger down on the trigger, <paramref name="atDegrees"/> round the stone (counter-clockwise from the right).</summary>
    public void Press(float atDegrees = 0f)
    {
        _fingerAngle = atDegrees;
        World.Input.Press(OnCircle(atDegrees));
    }

    /// <summary>Circles the finger that is down by <paramref name="degrees"/> (positive counter-clockwise on the screen), <paramref name="step"/> degrees a frame.</summary>
    public void Circle(float degrees, float step = 5f)
    {
        int frames = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(degrees) / step));
        float from = _fingerAngle;
        for (int i = 1; i <= frames; i++) MoveTo(from + degrees * i / frames);
    }

    /// <summary>The finger moves to <paramref name="degrees"/> round the stone in one frame.</summary>
    public void MoveTo(float degrees)
    {
        _fingerAngle = degrees;
        World.Input.State.TouchMove(0, OnCircle(degrees));
        World.Step();
    }

    public void Release() => World.Input.Release();

    /// <summary>Degrees between an object's world rotation and the given world Euler angles.</summary>
    public static float Off(GameObject go, Vector3 euler) => Quat.Angle(go.Transform.Rotation, Quat.Euler(euler));

    /// <summary>How its up axis points: 1 face up, −1 face down.</summary>
    public static float Facing(GameObject go) => Vector3.Dot(go.Transform.Up, Vector3.UnitY);

    public void Dispose() => World.Dispose();
}
