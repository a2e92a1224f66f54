namespace Shiftwood.Game;

/// <summary>The hero walking in ends the music that survives scene loads: the scene object "AudioPersistent" is destroyed.</summary>
public sealed class DisableAudioPermanent : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Name != "Player") return;
        var music = GameObject.Find("AudioPersistent") ?? GameObject.FindIncludingInactive("AudioPersistent");
        if (music != null) Destroy(music);
    }
}
