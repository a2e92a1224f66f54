namespace Shiftwood.Game;

/// <summary>
/// On the destination marker: it stays while the hero walks to it and hides once she has arrived,
/// or after <see cref="idleTimeout"/> seconds if she never set off (a walk refused by a cinematic).
/// Tap-to-move shows it again for every accepted walk.
/// </summary>
public sealed class DestinationMarker : Behaviour
{
    public float idleTimeout = 1f;

    [NonSerialized] private Player? _hero;
    [NonSerialized] private bool _sawWalking;
    [NonSerialized] private float _shownFor;

    protected override void OnEnable()
    {
        _sawWalking = false;
        _shownFor = 0f;
    }

    protected override void LateUpdate()
    {
        _hero ??= GameObject.Find("Player")?.GetComponent<Player>();
        _shownFor += Time.DeltaTime;
        bool walking = _hero != null && _hero.walking;
        if (walking) _sawWalking = true;
        if ((_sawWalking && !walking) || (!_sawWalking && _shownFor >= idleTimeout)) GameObject.SetActive(false);
    }
}
