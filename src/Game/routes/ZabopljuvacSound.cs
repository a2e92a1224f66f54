namespace Shiftwood.Game;

/// <summary>Clip-event receiver of the spitter "zabopljuvac".</summary>
public sealed class ZabopljuvacSound : Behaviour
{
    public void SpitSound()
    {
        Log.Info("SPIT");
        AudioEvents.Post("Spit", GameObject);
    }
}
