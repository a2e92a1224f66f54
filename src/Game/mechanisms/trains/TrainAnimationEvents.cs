namespace Shiftwood.Game;

/// <summary>Clip events of the locomotive's animations: the puff of its whistle and the steam from its sides.</summary>
public sealed class TrainAnimationEvents : Behaviour
{
    public GameObject? chooSmoke, smokeSides;

    public void Choo() => Train.Show(chooSmoke);

    public void SmokeSides() => Train.Show(smokeSides);
}
