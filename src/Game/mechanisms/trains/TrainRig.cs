namespace Shiftwood.Game;

/// <summary>
/// What the puzzle train (<see cref="Train"/>) and the decorative train (<see cref="TrainHouse"/>)
/// share: the vehicle's model (its first child) and the model's animator (on the model's first
/// child), the start and stop of the motion loop sounds, and the wheels and coupling rods that
/// follow the distance driven.
/// </summary>
internal sealed class TrainRig
{
    public const string MoveLoop = "VozMove";
    public const string WagonLoop = "WagonMove";

    public readonly Transform? model;
    public readonly Animator? animator;

    private Vector3 _lastPosition;

    public TrainRig(Transform vehicle)
    {
        model = vehicle.ChildCount > 0 ? vehicle.GetChild(0) : null;
        animator = model != null && model.ChildCount > 0 ? model.GetChild(0).GameObject.GetComponent<Animator>() : null;
        _lastPosition = vehicle.Position;
    }

    /// <summary>Current speed of the agent, units per second; 0 without an enabled agent.</summary>
    public static float Speed(NavMeshAgent? agent) =>
        agent != null && agent.IsActiveAndEnabled ? agent.Velocity.Length() : 0f;

    /// <summary>
    /// The frame's motion state: a vehicle that begins to move plays its loop and start cue, one that
    /// has come to a halt at its destination (or was held) stops them. A cart has no sounds of its
    /// own, only the animation.
    /// </summary>
    public void UpdateMotion(GameObject vehicle, NavMeshAgent? agent, bool lokomotiva, bool wagon, bool cart, ref bool moving, ref bool started)
    {
        float speed = Speed(agent);
        if (speed > 0f && !moving)
        {
            if (wagon) AudioEvents.Post(WagonLoop, vehicle);
            if (lokomotiva)
            {
                AudioEvents.Post(MoveLoop, vehicle);
                if (started)
                {
                    animator?.SetTrigger("trigger_walk");
                    AudioEvents.Post("TrainStart", vehicle);
                }
                else
                {
                    // Its very first departure is announced by the horn alone.
                    AudioEvents.Post("TrainHorn", vehicle);
                    started = true;
                }
            }
            if (cart)
            {
                if (started) animator?.SetTrigger("trigger_walk");
                else started = true;
            }
            moving = true;
        }
        else if (speed == 0f && moving && (agent == null || agent.RemainingDistance == 0f || agent.IsStopped))
        {
            if (lokomotiva)
            {
                AudioEvents.Post(MoveLoop, AudioAction.Stop, 0f, vehicle);
                AudioEvents.Post("TrainStop", vehicle);
                animator?.SetTrigger("trigger_break");
            }
            if (wagon) AudioEvents.Post(WagonLoop, AudioAction.StopAll, 0f, vehicle);
            if (cart) animator?.SetTrigger("trigger_break");
            moving = false;
        }
    }

    /// <summary>
    /// Turns every wheel by the plan distance driven since the last frame (degrees per unit from
    /// <paramref name="rotationSpeedMultiplier"/>) and puts the rods on their points.
    /// </summary>
    public void UpdateWheels(Transform vehicle, List<Transform>? wheels, float rotationSpeedMultiplier,
        Transform? sipka1, Transform? pointSipka1, Transform? sipka2, Transform? pointSipka2)
    {
        var position = vehicle.Position;
        var delta = position - _lastPosition;
        _lastPosition = position;
        float amount = rotationSpeedMultiplier * (MathF.Abs(delta.X) + MathF.Abs(delta.Z));
        if (wheels != null && amount != 0f)
            for (int i = 0; i < wheels.Count; i++)
                wheels[i]?.Rotate(0f, 0f, -amount);
        if (sipka1 == null) return;
        if (pointSipka1 != null) sipka1.Position = pointSipka1.Position;
        if (sipka2 != null && pointSipka2 != null) sipka2.Position = pointSipka2.Position;
    }

    /// <summary>A jump (a portal) is no drive: the wheels must not spin for it.</summary>
    public void Jumped(Transform vehicle) => _lastPosition = vehicle.Position;
}
