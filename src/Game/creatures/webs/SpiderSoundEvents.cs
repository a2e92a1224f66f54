namespace Shiftwood.Game;

/// <summary>
/// On a spider's model: the sounds of its clips. The small ones are heard only while its mesh
/// "pauk_mesh" is on screen; its first drop of the scene is silent, because the level plays that
/// one itself.
/// </summary>
public sealed class SpiderSoundEvents : Behaviour
{
    public const string MeshName = "pauk_mesh";

    [NonSerialized] private Renderer? _mesh;
    [NonSerialized] private bool _dropped;

    protected override void OnEnable()
    {
        AudioEvents.Post("SpiderHead", GameObject);
        _mesh = FindMesh(Transform)?.GameObject.GetComponent<Renderer>();
    }

    private static Transform? FindMesh(Transform t)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == MeshName) return c;
            if (FindMesh(c) is { } deeper) return deeper;
        }
        return null;
    }

    private void PostSeen(string eventName)
    {
        if (_mesh != null && _mesh.IsVisible) AudioEvents.Post(eventName, GameObject);
    }

    /// <summary>Clip event.</summary>
    public void StepAwayRight() => PostSeen("SpiderStepAwayRight");

    /// <summary>Clip event.</summary>
    public void Blink() => PostSeen("SpiderBlink");

    /// <summary>Clip event.</summary>
    public void MakesBridge() => PostSeen("SpiderMakesBridge");

    /// <summary>Clip event.</summary>
    public void IdleLegs() => PostSeen("SpiderIdleLegs");

    /// <summary>Clip event.</summary>
    public void Wave() => PostSeen("SpiderWave");

    /// <summary>Clip event: every drop but the first is heard.</summary>
    public void DropStart()
    {
        if (_dropped) AudioEvents.Post("SpiderDrop", GameObject);
        _dropped = true;
    }
}
