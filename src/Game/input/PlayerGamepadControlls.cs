namespace Shiftwood.Game;

/// <summary>
/// Walks its object with the game pad's left stick (the engine's "Horizontal" and "Vertical"
/// axes, which the arrow keys also drive), turned by <see cref="cameraAngleOffset"/> so that
/// pushing up walks away from the slanted camera.
/// </summary>
public sealed class PlayerGamepadControlls : Behaviour
{
    /// <summary>A pad is in use; scenes and menus may read it to show pad prompts.</summary>
    public static bool gamepad = true;

    internal static void ResetForTests() => gamepad = true;

    public bool walking;
    public float cameraAngleOffset = 10f;
    public float speed = 1f;

    protected override void Update()
    {
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        if (h == 0f && v == 0f) return;
        walking = true;
        float alpha = MathF.Atan2(-h, v) * (180f / MathF.PI) - cameraAngleOffset;
        float rad = alpha * (MathF.PI / 180f);
        var direction = new Vector3(-MathF.Cos(rad), 0f, MathF.Sin(rad));
        Transform.Position += direction * (speed * Time.DeltaTime);
        Transform.LookAlong(direction, 0.2f);
    }

    public static Vector2 DegreeToVector2(float degree) => RadianToVector2(degree * (MathF.PI / 180f));

    public static Vector2 RadianToVector2(float radian) => new(MathF.Cos(radian), MathF.Sin(radian));
}
