namespace Shiftwood.Game;

/// <summary>Starts its animator's state <see cref="animationName"/> at a random point of the clip, so copies of one prop (reeds, lanterns) do not sway in step.</summary>
public sealed class AnimationOffset : Behaviour
{
    public string animationName = "";

    protected override void Start()
    {
        var animator = GetComponent<Animator>();
        if (animator == null)
        {
            Log.Warning("game.levels", $"AnimationOffset on '{Name}': no animator on the object");
            return;
        }
        animator.Play(animationName, 0, Random.Range(0f, 1f));
    }
}
