namespace Shiftwood.Game;

/// <summary>Shakes the main camera's rotation; advanced after the late update and on real time, so a paused game still settles.</summary>
public static class CameraShake
{
    public static void ShakeCam(float duration, float strength, int vibrato, float randomness, bool fadeOut)
    {
        if (Camera.Main is not { } cam) return;
        cam.Transform.ShakeRotation(duration, strength, vibrato, randomness, fadeOut).SetUpdate(TweenUpdate.Late, independentOfTimeScale: true);
    }
}

/// <summary>Wobbles about the position it started at by smooth noise, <see cref="intensity"/> units at most on each axis.</summary>
public sealed class ShakeByNoise : Behaviour
{
    public float intensity = 1f;
    public float xScale = 1f;
    public float yScale = 1f;
    public float zScale = 1f;
    public Vector3 startPosition;

    protected override void Start() => startPosition = Transform.Position;

    protected override void Update()
    {
        float t = Time.GameTime;
        Transform.Position = startPosition + intensity * new Vector3(Mathf.PerlinNoise(t * xScale, 0f), Mathf.PerlinNoise(t * yScale, 0f), Mathf.PerlinNoise(t * zScale, 0f));
    }
}

/// <summary>Shakes the camera <see cref="delay"/> seconds after the object named <see cref="otherName"/> enters this trigger.</summary>
public sealed class ShakeCamOnCollision : Behaviour
{
    public string otherName = "";
    public float delay;
    public float shakeDuration;
    public float shakeStrength;
    public int vibrato;
    public float randomness;
    public bool fadeOut;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != otherName) return;
        StartCoroutine(ShakeAfterDelay());
    }

    private System.Collections.IEnumerator ShakeAfterDelay()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        CameraShake.ShakeCam(shakeDuration, shakeStrength, vibrato, randomness, fadeOut);
    }
}

/// <summary>The hero walking into this trigger turns the camera a step to the left (its animator's "trigger_Left").</summary>
public sealed class RotateCamLeft : Behaviour
{
    public Animator? cameraRotateAnimator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == "Player") cameraRotateAnimator?.SetTrigger("trigger_Left");
    }
}

/// <summary>The hero walking into this trigger turns the camera a step to the right (its animator's "trigger_Right").</summary>
public sealed class RotateCamRight : Behaviour
{
    public Animator? cameraRotateAnimator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == "Player") cameraRotateAnimator?.SetTrigger("trigger_Right");
    }
}
