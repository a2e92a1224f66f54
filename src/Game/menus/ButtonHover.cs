namespace Shiftwood.Game;

/// <summary>Plays the hover sound when a pointer comes onto its button (mouse play only; touches do not hover).</summary>
public sealed class ButtonHover : Behaviour, IPointerEnterHandler
{
    public void OnPointerEnter(UiPointerEvent e) => AudioEvents.Post("ButtonHover");
}
