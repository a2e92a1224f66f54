using System.Collections;

namespace Shiftwood.Game;

/// <summary>Small timed routines that several components share.</summary>
public static class HelperFunctions
{
    /// <summary>Most frames one look-towards turn runs, so a target straight behind cannot keep it alive.</summary>
    public const int LookTowardsFrames = 50;

    /// <summary>
    /// Turns <paramref name="rotatingObject"/>'s forward towards the horizontal direction to
    /// <paramref name="target"/>, by at most <paramref name="lookSpeed"/> × frame time radians a frame,
    /// for at most <see cref="LookTowardsFrames"/> frames. A walking hero ("Player") keeps her own
    /// heading unless <paramref name="walkOveride"/> is set. Start it with StartCoroutine.
    /// </summary>
    public static IEnumerator LookTowards(Transform rotatingObject, Vector3 target, bool walkOveride, float lookSpeed)
    {
        for (int frame = 0; frame < LookTowardsFrames; frame++)
        {
            if (rotatingObject == null) yield break;
            if (!walkOveride && rotatingObject.GameObject.Name == "Player"
                && rotatingObject.GameObject.GetComponent<IHeroState>() is { Walking: true })
                yield break;

            Vector3 to = target - rotatingObject.Position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-12f)
            {
                Vector3 forward = Vec.RotateTowards(rotatingObject.Forward, Vector3.Normalize(to), lookSpeed * Time.DeltaTime, 0f);
                if (forward.LengthSquared() > 1e-12f) rotatingObject.Rotation = Quat.LookRotation(forward);
            }
            yield return null;
        }
    }
}
