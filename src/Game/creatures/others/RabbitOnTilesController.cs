/*
 * Listens to a static event from Start until destruction and answers each tile move by firing
 * "trigger_fly" on every listed rabbit that has an animator.
 */
namespace Shiftwood.Game;

/// <summary>Rabbits sitting on the tiles hop up every time a move starts, so none rides a sliding tile unmoved.</summary>
public sealed class RabbitOnTilesController : Behaviour
{
    public GameObject[] rabbits = Array.Empty<GameObject>();

    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        EventManager.TilesMoveStartEvent += OnTilesMoveStart;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        // The event is static, so a handler left on it would keep this object referenced and still
        // be called after its scene unloads.
        EventManager.TilesMoveStartEvent -= OnTilesMoveStart;
        _subscribed = false;
    }

    public void OnTilesMoveStart(GameObject[] tiles, Vector3[] coords, int direction)
    {
        for (int i = 0; i < rabbits.Length; i++)
        {
            var rabbit = rabbits[i];
            if (rabbit == null) continue;
            var kanin = rabbit.GetComponent<Kanin>();
            // Kanin fills its field in its own Start, so until then, or without a Kanin, the
            // rabbit and its children are searched instead.
            var animator = kanin != null && kanin.kaninAnimator != null ? kanin.kaninAnimator : CreatureLinks.AnimatorOf(rabbit);
            animator?.SetTrigger("trigger_fly");
        }
    }
}
