namespace Shiftwood.Game;

/// <summary>Clip-event receiver of the pad animations.</summary>
public sealed class LokvanjSounds : Behaviour
{
    public void LokvanjClose() => AudioEvents.Post("LokvanjClose", GameObject);

    public void LokvanjOpenSound() => AudioEvents.Post("LokvanjOpen", GameObject);

    /// <summary>The eating clip calls it; the gulp is posted by the evil pad itself.</summary>
    public void LokvanjEat() { }
}
