namespace Shiftwood.Engine;

/// <summary>Whether a query sees trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (true unless a scene changes it).</summary>
    UseGlobal,
    /// <summary>Triggers are invisible to this query.</summary>
    Ignore,
    /// <summary>Triggers are hit like any other collider.</summary>
    Collide,
}
