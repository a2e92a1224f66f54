namespace Shiftwood.Engine;

/// <summary>
/// Base of every collider. Declared here because behaviours' trigger hooks name it; the shapes,
/// the trigger flag and the physics world live in the Physics folder (partial declarations).
/// </summary>
public abstract partial class Collider : Behaviour
{
}
