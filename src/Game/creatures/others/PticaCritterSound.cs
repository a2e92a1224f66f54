namespace Shiftwood.Game;

/// <summary>Little birds that chirp when they come into view: the first time, then only every ninth time, so panning back and forth does not nag.</summary>
public sealed class PticaCritterSound : Behaviour
{
    /// <summary>Times it has come into view.</summary>
    public int pticaCounter;

    protected override void OnBecameVisible()
    {
        if (pticaCounter % 9 == 0) AudioEvents.Post("BirdsCritter", GameObject);
        pticaCounter++;
    }
}
