using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// <see cref="delay"/> seconds after the object named <see cref="otherName"/> enters, makes it a
/// child of <see cref="parent"/> (a lift or a raft carrying her). The hero's own walking is kept
/// off meanwhile, so her agent does not pull her back to the ground.
/// </summary>
public sealed class ParentObjectOnCollision : Behaviour
{
    public string otherName = "";
    public Transform? parent;
    /// <summary>Scaled seconds.</summary>
    public float delay;
    /// <summary>Put the object at the world origin once it is parented.</summary>
    public bool resetPos;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != otherName) return;
        Log.Info(other.GameObject.Name);
        StartCoroutine(ParentAfterDelay(other.GameObject));
    }

    private IEnumerator ParentAfterDelay(GameObject entered)
    {
        yield return new WaitForSeconds(delay);
        if (entered == null) yield break;
        if (entered.Name == "Player" && entered.GetComponent<Player>() is { } hero) hero.agentOverride = true;
        entered.Transform.SetParent(parent, true);
        if (resetPos) entered.Transform.Position = Vector3.Zero;
    }
}
