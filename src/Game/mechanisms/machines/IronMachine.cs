using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The steel machine over the belt. Molten steel reaching it pours into the cart below (from the third contact
/// on), and each ride of the hero's cart through it ("PlayerCartCollider") ducks her under the spout, seats her
/// in the fifth cart and sends the front cart round behind the last one, so the line never runs out. Every
/// fourth ride the front belt segment moves behind the others the same way.
/// </summary>
public sealed class IronMachine : Behaviour
{
    public const string PlayerCartColliderName = "PlayerCartCollider";
    /// <summary>Contacts of molten steel that only wet the spout before it pours.</summary>
    public const int DryContacts = 2;
    /// <summary>The cart the hero rides on after a duck.</summary>
    public const int SeatCart = 4;
    /// <summary>World x between two carts, and the length of the belt's segments put together.</summary>
    public const float CartSpacing = 25f, BeltLength = 370f;
    /// <summary>Rides per belt segment.</summary>
    public const int RidesPerSegment = 4;

    public static readonly Vector3 PouringPlane = new(0f, 0f, 0.612f);
    public static readonly Vector3 RestingPlane = new(0f, 0f, 1f);
    /// <summary>Local position of an empty cart's steel surface.</summary>
    public static readonly Vector3 EmptySteel = new(0f, 0f, 0.07f);

    /// <summary>The pour's particles, spawned at <see cref="pouringParticlesTarget"/> for each pour.</summary>
    public GameObject? particlesPouring;
    public int pourCounter;
    public GameObject? particlesSteam;
    /// <summary>The line of carts, front first.</summary>
    public List<GameObject> carts = new();
    [NonSerialized] public GameObject? firstCart;
    /// <summary>The belt's segments, front first.</summary>
    public List<GameObject> conveyors = new();
    [NonSerialized] public GameObject? firstConveyor;
    public int conveyorCounter;
    /// <summary>The belt's tap target, kept under the hero.</summary>
    public GameObject? conveyorCollider;
    public Transform? pouringParticlesTarget;
    public GameObject? particleCollisionPlane;

    [NonSerialized] private bool _ducking;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Water.ContactTag))
        {
            if (pourCounter >= DryContacts)
            {
                StartCoroutine(Pour());
                if (particleCollisionPlane != null) particleCollisionPlane.Transform.LocalPosition = PouringPlane;
            }
            pourCounter++;
        }
        else if (other.Name == PlayerCartColliderName && !_ducking)
        {
            // One ride, one duck: the collider may brush the trigger again while she is still ducking.
            firstCart = carts.Count > 0 ? carts[0] : null;
            StartCoroutine(DuckPlayer());
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag(Water.ContactTag) && particleCollisionPlane != null)
            particleCollisionPlane.Transform.LocalPosition = RestingPlane;
    }

    private IEnumerator Pour()
    {
        yield return new WaitForSeconds(0.2f);
        if (particlesPouring != null && pouringParticlesTarget != null)
        {
            var pour = Instantiate(particlesPouring, pouringParticlesTarget.Position, pouringParticlesTarget.Rotation);
            pour.SetActive(true);
        }
        yield return new WaitForSeconds(0.1f);
    }

    private IEnumerator DuckPlayer()
    {
        var hero = GameObject.Find("Player");
        if (hero == null)
        {
            Log.Warning("game.machines", $"IronMachine on '{Name}': no \"Player\" to duck");
            yield break;
        }
        if (carts.Count <= SeatCart)
        {
            Log.Warning("game.machines", $"IronMachine on '{Name}' needs at least {SeatCart + 1} carts to seat the hero, has {carts.Count}");
            yield break;
        }
        _ducking = true;
        try
        {
            var heroAnimator = hero.Transform.ChildCount > 0 ? hero.Transform.GetChild(0).GameObject.GetComponent<Animator>() : null;
            heroAnimator?.SetTrigger("trigger_duck");
            yield return new WaitForSeconds(0.4f);

            var seat = carts[SeatCart].Transform;
            hero.Transform.Position = seat.Position + Vector3.UnitY;
            hero.Transform.SetParent(seat, worldPositionStays: true);
            if (conveyorCollider != null)
            {
                var c = conveyorCollider.Transform.Position;
                conveyorCollider.Transform.Position = new Vector3(hero.Transform.Position.X, c.Y, c.Z);
            }

            var front = carts[0];
            carts.RemoveAt(0);
            if (front.Transform.ChildCount > 0) front.Transform.GetChild(0).LocalPosition = EmptySteel;
            var last = carts[^1].Transform.Position;
            front.Transform.Position = new Vector3(last.X + CartSpacing, front.Transform.Position.Y, front.Transform.Position.Z);
            carts.Add(front);
            heroAnimator?.SetTrigger("trigger_unduck");

            conveyorCounter++;
            if (conveyorCounter % RidesPerSegment == 0 && conveyors.Count > 0)
            {
                var segment = conveyors[0];
                conveyors.RemoveAt(0);
                segment.Transform.Position += new Vector3(BeltLength, 0f, 0f);
                conveyors.Add(segment);
            }
            firstConveyor = conveyors.Count > 0 ? conveyors[0] : null;
        }
        finally
        {
            _ducking = false;
        }
    }

    /// <summary>Called by the level's animation when the machine lets off steam.</summary>
    public void StartParticlesSteam() => particlesSteam?.SetActive(true);
}
