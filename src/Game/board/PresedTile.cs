using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// Squash feedback under the finger: a small trigger that jumps to the tile the first touch lands
/// on, squashing that tile's graphic while it overlaps it and springing it back when it leaves.
/// Put it on the Ignore Raycast layer (2), so its own trigger never stands between a ray and a tile.
/// </summary>
public sealed class PresedTile : Behaviour
{
    /// <summary>Where the press object waits while no tile is pressed: well away from the board.</summary>
    public static readonly Vector3 Away = new(100f, 100f, 100f);

    /// <summary>Fraction of the remaining way the squash factor moves per physics step.</summary>
    private const float Rate = 0.32f;

    [NonSerialized] private Transform? _pressed;
    [NonSerialized] private Coroutine? _squash;

    protected override void Update()
    {
        if (GameManager.tilesMoving || GameManager.CinematicRunning) return;
        if (Input.TouchCount == 0)
        {
            // A finger lifted while tiles were sliding was never seen ending: park now, or the tile that
            // slid in under the press object would stay squashed until the next touch.
            if (Transform.Position != Away) Transform.Position = Away;
            return;
        }
        var touch = Input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            var cam = Camera.Main;
            if (cam != null && Physics.Raycast(cam.ScreenPointToRay(touch.Position), out var hit, SwipeTiles.RayRange)
                && hit.Collider.CompareTag("TileCollider"))
                Transform.Position = hit.Transform.Position;
            else
                Transform.Position = Away;
        }
        else if (touch.Phase == TouchPhase.Ended)
        {
            Transform.Position = Away;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("TileCollider")) return;
        var graphic = other.Transform.Parent?.Find("Graphic");
        if (graphic == null) return;
        if (_squash != null) StopCoroutine(_squash);
        _pressed = graphic;
        _squash = StartCoroutine(Squash(graphic));
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("TileCollider")) return;
        var graphic = other.Transform.Parent?.Find("Graphic");
        if (graphic == null) return;
        if (graphic == _pressed && _squash != null)
        {
            StopCoroutine(_squash);
            _squash = null;
            _pressed = null;
        }
        StartCoroutine(Release(graphic));
    }

    private static IEnumerator Squash(Transform graphic)
    {
        Vector3 pressScale = graphic.LocalScale;
        float factor = 1f;
        while (factor > 0.7f)
        {
            yield return WaitForFixedUpdate.Instance;
            factor += (0.6f - factor) * Rate;
            graphic.LocalScale = pressScale * factor;
        }
    }

    private static IEnumerator Release(Transform graphic)
    {
        float factor = graphic.LocalScale.Y;
        while (factor < 1f)
        {
            yield return WaitForFixedUpdate.Instance;
            factor += (1.1f - factor) * Rate;
            graphic.LocalScale = new Vector3(factor);
        }
        graphic.LocalScale = Vector3.One;
    }
}
