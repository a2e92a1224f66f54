using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A cart of the steel works' line. Molten steel pouring in (a "WaterCollider" contact) raises the steel inside;
/// the hero riding in it sets <see cref="playerIn"/>. Its shadow on the belt goes once the cart is lifted off.
/// </summary>
public sealed class Kolica : Behaviour
{
    /// <summary>Height (world y) above which the shadow no longer touches the belt.</summary>
    public const float ShadowHeight = 0.6f;
    /// <summary>Local z of the steel surface in a full cart.</summary>
    public const float FullSteelZ = 0.3f;

    /// <summary>The steel surface inside; its first child.</summary>
    public GameObject? meltedSteelPlane;
    /// <summary>Its second child.</summary>
    public GameObject? shadow;
    [NonSerialized] public bool playerIn;

    protected override void Awake()
    {
        if (meltedSteelPlane == null && Transform.ChildCount > 0) meltedSteelPlane = Transform.GetChild(0).GameObject;
        if (shadow == null && Transform.ChildCount > 1) shadow = Transform.GetChild(1).GameObject;
    }

    protected override void Update()
    {
        if (shadow != null && shadow.ActiveSelf && shadow.Transform.Position.Y > ShadowHeight) shadow.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(Water.ContactTag))
        {
            AudioEvents.Post("LavaCartFill", GameObject);
            StartCoroutine(Fill());
        }
        else if (other.GameObject.CompareTag("Player"))
        {
            playerIn = true;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player")) playerIn = false;
    }

    private IEnumerator Fill()
    {
        yield return new WaitForSeconds(0.3f);
        meltedSteelPlane?.Transform.LocalMoveZ(FullSteelZ, 0.7f);
    }
}
