namespace Shiftwood.Game;

/// <summary>The spider of the guard's stage that spins its own web rather than a tile's: its clip starts that web's animation.</summary>
public sealed class Pauk4_2 : Behaviour
{
    /// <summary>The animator of the web this spider spins.</summary>
    public Animator? mrezaAnimator;

    /// <summary>Clip event: the spider starts spinning.</summary>
    public void MrezaStart() => mrezaAnimator?.SetTrigger("trigger_start");
}
