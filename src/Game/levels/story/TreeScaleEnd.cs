using System.Collections;

namespace Shiftwood.Game;

/// <summary>At a level's end the blossoming trees under it pop up from nothing, each at its own random moment.</summary>
public sealed class TreeScaleEnd : Behaviour
{
    /// <summary>Latest start of a tree's growth, seconds.</summary>
    public float maxTime = 2f;
    public float maxScaleDuration = 0.8f;
    public float minScaleDuration = 0.2f;

    protected override void Start()
    {
        foreach (var tree in GameObject.GetComponentsInChildren<Beharanje>(includeInactive: true))
        {
            var size = tree.Transform.LocalScale;
            tree.Transform.LocalScale = Vector3.Zero;
            StartCoroutine(Grow(tree, size));
        }
    }

    private IEnumerator Grow(Beharanje tree, Vector3 size)
    {
        yield return new WaitForSeconds(Random.Range(0.1f, Math.Max(0.1f, maxTime)));
        if (!EngineObject.Exists(tree)) yield break;
        (tree.treeAnimator ?? tree.GameObject.GetComponentInChildren<Animator>())?.SetTrigger("trigger_click");
        float lo = Math.Min(minScaleDuration, maxScaleDuration), hi = Math.Max(minScaleDuration, maxScaleDuration);
        tree.Transform.Scale(size, Random.Range(lo, hi)).SetEase(Ease.OutBack);
    }
}
