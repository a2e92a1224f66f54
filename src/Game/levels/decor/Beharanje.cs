using System.Collections;

namespace Shiftwood.Game;

/// <summary>A tree that blossoms when the hero casts at it: the first cast brings out its flowers, later casts only sparkle.</summary>
public sealed class Beharanje : Behaviour
{
    public GameObject? cvjetici;
    public GameObject? cvjetici2;
    public Animator? treeAnimator;
    public bool flower;

    public void Probeharaj()
    {
        if (!flower)
        {
            AudioEvents.Post("TreeMagicFlower");
            cvjetici?.SetActive(true);
            if (cvjetici2 != null) StartCoroutine(ShowSecondFlowers());
            AchievementManager.ReportAchievmentAndroid(AchievementIds.achievement_bringer_of_spring, true, 5);
            flower = true;
        }
        else
        {
            AudioEvents.Post("TreeMagicNoFlower");
        }
        if (!Player.playerSad) AudioEvents.Post("WizardSpell");
        (treeAnimator ?? GameObject.GetComponentInChildren<Animator>())?.SetTrigger("trigger_click");
    }

    private IEnumerator ShowSecondFlowers()
    {
        yield return new WaitForSeconds(0.2f);
        cvjetici2?.SetActive(true);
    }
}
