namespace Shiftwood.Game;

/// <summary>
/// On a web tile's walk trigger ("TileCollider"): hands the spiders and enemies that walk into the
/// tile on to its <see cref="TileMreza"/>. The web tile adds it when it wakes, so scenes need not.
/// </summary>
public sealed class MrezaTrigger : Behaviour
{
    [NonSerialized] private TileMreza? _web;

    private TileMreza? Web => _web ??= GetComponentInParent<TileMreza>();

    protected override void OnTriggerEnter(Collider other) => Web?.OnWebTriggerEnter(other);

    protected override void OnTriggerExit(Collider other) => Web?.OnWebTriggerExit(other);
}
