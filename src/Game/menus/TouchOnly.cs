namespace Shiftwood.Game;

/// <summary>
/// A menu row that means something only on a touch device (the haptics and notification switches):
/// off the touch platform it hides itself when it first wakes, and raises its later siblings by
/// <see cref="liftFollowing"/> canvas units so the rows below close the gap. Put the lift on one
/// object of a row only, or the rows below rise twice.
/// </summary>
public sealed class TouchOnly : Behaviour
{
    /// <summary>Canvas units every later sibling rises by when this row hides (the row pitch of its page).</summary>
    public float liftFollowing;

    protected override void Awake()
    {
        if (Application.Platform == RuntimePlatform.Touch) return;
        var t = Transform;
        var parent = t.Parent;
        if (parent != null && liftFollowing != 0f)
        {
            for (int i = t.GetSiblingIndex() + 1; i < parent.ChildCount; i++)
                if (parent.GetChild(i).GameObject.GetComponent<RectTransform>() is { } rect)
                    rect.AnchoredPosition += new System.Numerics.Vector2(0f, liftFollowing);
        }
        GameObject.SetActive(false);
    }
}
