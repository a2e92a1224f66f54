namespace Shiftwood.Game;

/// <summary>Small pieces both bird controllers and the birds themselves share.</summary>
internal static class BirdParts
{
    /// <summary>Particles per second while the bird flies; nothing while it sits.</summary>
    public const float FlyingEmissionRate = 20f;

    /// <summary>Starts or stops the feather particles by their rate, so the ones in the air finish their life instead of vanishing.</summary>
    public static void SetEmission(ParticleSystem? particles, bool on)
    {
        if (particles == null) return;
        particles.Emission.RateOverTime = on ? FlyingEmissionRate : 0f;
    }

    public static bool IsShown(GameObject? bird) => bird != null && bird.ActiveInHierarchy;

    /// <summary>Whether the bird's model was on screen at the last visibility pass. The model may sit on the object or on a child.</summary>
    public static bool MeshVisible(GameObject? bird)
    {
        if (bird == null || !bird.ActiveInHierarchy) return false;
        var own = bird.GetComponent<MeshRenderer>();
        if (own != null) return own.IsVisible;
        var child = bird.GetComponentInChildren<MeshRenderer>();
        return child != null && child.IsVisible;
    }

    /// <summary>The renderer that draws the bird's model: its own, else the first among its children.</summary>
    public static MeshRenderer? FindMesh(GameObject bird) =>
        bird.GetComponent<MeshRenderer>() ?? bird.GetComponentInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>The flying bird appears or vanishes mid-path (behind a tree, into a hole), its particles with it.</summary>
    public static void ToggleFlyingBird(GameObject? fly, ParticleSystem? particles)
    {
        if (fly == null) return;
        fly.SetActive(!fly.ActiveSelf);
        SetEmission(particles, IsShown(fly));
    }

    /// <summary>Hides the flying bird and stops its particles.</summary>
    public static void HideFlyingBird(GameObject? fly, ParticleSystem? particles)
    {
        fly?.SetActive(false);
        SetEmission(particles, false);
    }
}
