namespace Shiftwood.Game;

// The staff in the hero's hands: the toggle that puts it there or takes it away.
public sealed partial class Player
{
    /// <summary>
    /// Moves the staff into her hands or out of them: the visible staff parts, the separate staff
    /// object and the animation set (with staff: the base of <see cref="dinoNoStapAnimator"/>).
    /// </summary>
    public void DinoChangeStaffStatus()
    {
        bool hadNone = noStap;
        noStap = !noStap;
        if (hadNone)
        {
            staff?.SetActive(false);
            dinoStaff1?.SetActive(true);
            dinoStaff2?.SetActive(true);
            if (anim != null && dinoNoStapAnimator?.BaseController is { } withStaff) anim.RuntimeAnimatorController = withStaff;
        }
        else
        {
            dinoStaff1?.SetActive(false);
            dinoStaff2?.SetActive(false);
            if (anim != null && dinoNoStapAnimator != null) anim.RuntimeAnimatorController = dinoNoStapAnimator;
        }
    }
}
