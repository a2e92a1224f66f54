namespace Shiftwood.Engine;

/// <summary>
/// The walking shape of one kind of agent (hero, train, robot): it decides which surfaces join and
/// how far carved obstacles reach. Each agent type has its own walk grid. Lengths in world units,
/// the slope in degrees.
/// </summary>
public readonly record struct NavAgentType
{
    /// <summary>Carving obstacles are grown by this much for queries that name no agent (static queries).</summary>
    public float Radius { get; init; } = 0.5f;
    /// <summary>Headroom an agent needs: a surface with another one less than this above it is covered and not walkable.</summary>
    public float Height { get; init; } = 2f;
    /// <summary>Neighbouring cells join when their heights at the shared edge differ by less than this.</summary>
    public float StepHeight { get; init; } = 0.4f;
    /// <summary>Steepest walkable face, in degrees from flat.</summary>
    public float MaxSlope { get; init; } = 45f;

    public NavAgentType() { }

    internal void Validate(int id)
    {
        if (!(Radius >= 0f)) throw new ArgumentOutOfRangeException(nameof(Radius), $"agent type {id}: radius {Radius} must be ≥ 0");
        if (!(StepHeight > 0f)) throw new ArgumentOutOfRangeException(nameof(StepHeight), $"agent type {id}: step height {StepHeight} must be > 0");
        // Layers of one column are at least Height apart; at most one of them can then be within a
        // step of a neighbour, which keeps the joins unambiguous.
        if (!(Height > 2f * StepHeight)) throw new ArgumentOutOfRangeException(nameof(Height), $"agent type {id}: height {Height} must exceed twice the step height {StepHeight}");
        if (!(MaxSlope > 0f && MaxSlope < 90f)) throw new ArgumentOutOfRangeException(nameof(MaxSlope), $"agent type {id}: max slope {MaxSlope} must be between 0 and 90 degrees");
    }
}
