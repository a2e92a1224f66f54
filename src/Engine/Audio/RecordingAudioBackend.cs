namespace Shiftwood.Engine;

/// <summary>
/// A backend that plays nothing and keeps every post it receives (event, action, value, object,
/// time), so tests can check what the game asked the audio for and in which order.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioPost> _posts = new();

    public IReadOnlyList<AudioPost> Posts => _posts;

    public void Handle(in AudioPost post) => _posts.Add(post);

    public void Clear() => _posts.Clear();

    /// <summary>The posts of one event, in order.</summary>
    public List<AudioPost> Of(string eventName) => _posts.FindAll(p => p.Event == eventName);

    /// <summary>Posts as short lines ("Play TileDrag @particlesDrag", "SetVolume SetDragParticleVolume 0.5"), for readable asserts.</summary>
    public List<string> Lines() => _posts.ConvertAll(Describe);

    public static string Describe(AudioPost p)
    {
        string line = p.Action + " " + p.Event;
        if (p.Action is AudioAction.SetVolume or AudioAction.SetPitch)
            line += " " + p.Value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        if (p.At is not null) line += " @" + p.At.Name;
        return line;
    }
}
