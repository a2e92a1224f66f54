namespace Shiftwood.Game;

/// <summary>How the small creatures reach the animators they drive when the scene has not linked them.</summary>
internal static class CreatureLinks
{
    /// <summary>The hero's animator sits on her first child ("Dino"); any animator below her will do when the scene is built otherwise.</summary>
    public static Animator? HeroAnimator(GameObject? hero)
    {
        if (hero == null) return null;
        var t = hero.Transform;
        if (t.ChildCount > 0 && t.GetChild(0).GameObject.GetComponent<Animator>() is { } first) return first;
        return hero.GetComponentInChildren<Animator>(includeInactive: true);
    }

    /// <summary>A creature's animator: on its own object, or on its model below it.</summary>
    public static Animator? AnimatorOf(GameObject? creature)
    {
        if (creature == null) return null;
        return creature.GetComponent<Animator>() ?? creature.GetComponentInChildren<Animator>(includeInactive: true);
    }
}
