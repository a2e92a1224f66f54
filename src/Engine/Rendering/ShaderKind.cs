namespace Shiftwood.Engine;

/// <summary>
/// How the host shades a material. The kinds are few on purpose: the host has one simple shader
/// per kind and reads the material's named properties (fog heights, blend, dissolve) where its
/// kind uses them.
/// </summary>
public enum ShaderKind
{
    /// <summary>Lit by the scene's lights and ambient colour.</summary>
    Lit,
    /// <summary>Flat colour, no lighting (UI-like props, glows that must not darken).</summary>
    Unlit,
    /// <summary>Lit, blended by the colour's alpha.</summary>
    Transparent,
    /// <summary>Added to what is behind it (sparks, light rays).</summary>
    Additive,
    /// <summary>Water surfaces: "_Blend" mixes the calm and the flowing look.</summary>
    Water,
    /// <summary>Lit, fading into "_FogColor" between "_FogMinHeight" and "_FogMaxHeight" (height fog done by the shader).</summary>
    FogLit,
}
