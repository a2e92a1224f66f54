namespace Shiftwood.Game;

/// <summary>A rabbit; its animations play on its child "kanin".</summary>
public sealed class Kanin : Behaviour
{
    public Animator? kaninAnimator;

    protected override void Start()
    {
        kaninAnimator = Transform.Find("kanin")?.GameObject.GetComponent<Animator>();
    }
}
