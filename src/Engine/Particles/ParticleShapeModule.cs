using System.Numerics;

namespace Shiftwood.Engine;

/// <summary>Where particles are born and their first direction (see <see cref="ParticleShapeKind"/>).</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    private float _angle = 25f;
    private float _radius = 1f;

    [SerializeField]

    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;

    /// <summary>Cone: how far the directions at the rim lean out from +Z, degrees, 0..90.</summary>
    [SerializeField]
    public float Angle
    {
        get => _angle;
        set => _angle = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 90f);
    }

    /// <summary>Sphere, hemisphere and cone: radius in local units, ≥ 0.</summary>
    [SerializeField]
    public float Radius
    {
        get => _radius;
        set => _radius = value > 0f ? value : 0f;
    }

    /// <summary>Box: size in local units.</summary>
    [SerializeField]
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Born on the surface (sphere, hemisphere) or the rim (cone) instead of inside.</summary>
    [SerializeField]
    public bool EmitFromShell { get; set; }
}
