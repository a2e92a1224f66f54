namespace Shiftwood.Game;

// The spider triggers that take turns with every web.
public sealed partial class Level4_5Controller
{
    public GameObject? paukTrigger1, paukTrigger2;

    protected override void OnLevelStart()
    {
        WebTriggers.Reset(paukTrigger1, paukTrigger2);
        base.OnLevelStart();
    }

    public override void OnMadeWeb() => WebTriggers.Flip(this, paukTrigger1, paukTrigger2);
}
