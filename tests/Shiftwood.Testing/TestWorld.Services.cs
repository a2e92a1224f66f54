using Shiftwood.Engine;

namespace Shiftwood.Testing;

public sealed partial class TestWorld
{
    /// <summary>This world's audio system (recording is on by default).</summary>
    public AudioSystem Audio => Runtime.GetSystem<AudioSystem>();

    /// <summary>Installs a sound bank, so posts build the model of what is playing.</summary>
    public AudioSystem UseSoundBank(SoundBank bank)
    {
        var audio = Audio;
        audio.Bank = bank;
        return audio;
    }

    /// <summary>This world's localization (tables, current language).</summary>
    public LocalizationSystem Localization => Runtime.GetSystem<LocalizationSystem>();
}
