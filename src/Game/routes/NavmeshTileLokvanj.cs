using System.Collections;

namespace Shiftwood.Game;

/// <summary>On a normal pad's walk trigger: the pad bobs and ripples as the frog lands on it.</summary>
public sealed class NavmeshTileLokvanj : Behaviour
{
    public Animator? lokvanjAnimator;
    public GameObject? ripplePrefab;
    /// <summary>The tile's "Graphic" child "lokvanj".</summary>
    public GameObject? lokvanj;

    protected override void Start()
    {
        lokvanj ??= Transform.Parent?.Find("Graphic/lokvanj")?.GameObject;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name == "Frog") StartCoroutine(Bob());
    }

    private IEnumerator Bob()
    {
        yield return new WaitForSeconds(0.22f);
        lokvanjAnimator?.SetTrigger("trigger_jump");
        if (lokvanj != null) Lokvanj.SpawnRipple(ripplePrefab, lokvanj.Transform, 1f);
    }
}
