namespace Shiftwood.Game;

/// <summary>On an animated web: its clips show and hide the web's mesh at the moments the spider spins it or tears it.</summary>
public sealed class Mreza : Behaviour
{
    public GameObject? mrezaGraphic;

    /// <summary>Clip event: the web appears.</summary>
    public void MrezaGraphicEnable() => mrezaGraphic?.SetActive(true);

    /// <summary>Clip event: the web disappears.</summary>
    public void MrezaGraphicDisable() => mrezaGraphic?.SetActive(false);
}
