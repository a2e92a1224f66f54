namespace Shiftwood.Game;

/// <summary>The hologram tree's sound: switching on the first time, a softer hum after that.</summary>
public sealed class HoloTreeSound : Behaviour
{
    public bool isOn;

    public void ClickSound()
    {
        if (!isOn)
        {
            AudioEvents.Post("HoloTreeOn");
            isOn = true;
        }
        else
        {
            AudioEvents.Post("HoloTree");
        }
    }
}
