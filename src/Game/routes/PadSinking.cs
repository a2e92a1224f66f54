using System.Collections;

namespace Shiftwood.Game;

/// <summary>The pond's shared pad motions: a pad graphic sinking and rising, and the spitter putting the frog back.</summary>
internal static class PadSinking
{
    /// <summary>Sinks by a tenth of the way to start − 14 each frame, until 13 below the start; then exactly there.</summary>
    public static IEnumerator Sink(Transform graphic, float startY)
    {
        while (graphic.Position.Y > startY - 13f)
        {
            var p = graphic.Position;
            graphic.Position = new Vector3(p.X, p.Y + (startY - 14f - p.Y) * 0.1f, p.Z);
            yield return null;
        }
        var q = graphic.Position;
        graphic.Position = new Vector3(q.X, startY - 13f, q.Z);
    }

    /// <summary>Rises by 0.12 of the way to start + 1 each frame while below the start; then exactly at it.</summary>
    public static IEnumerator Raise(Transform graphic, float startY)
    {
        while (graphic.Position.Y < startY)
        {
            var p = graphic.Position;
            graphic.Position = new Vector3(p.X, p.Y + (startY + 1f - p.Y) * 0.12f, p.Z);
            yield return null;
        }
        var q = graphic.Position;
        graphic.Position = new Vector3(q.X, startY, q.Z);
    }

    /// <summary>
    /// Shows the spat frog's marker and puts the frog on the first mushroom's ring at that marker, turned
    /// like the starting position; its next route starts from the first mushroom.
    /// </summary>
    public static void SpitBack(GameObject? frog, LokvanjTraversal? pond, Animator? firstGljiva, GameObject? startingPosition)
    {
        var spit = pond?.frogSpit;
        spit?.SetActive(true);
        firstGljiva?.SetTrigger("trigger_spit");
        if (frog == null) return;
        var t = frog.Transform;
        if (pond?.gljivaCircle != null) t.SetParent(pond.gljivaCircle.Transform, worldPositionStays: true);
        else t.SetParent(null, worldPositionStays: true);
        if (spit != null) t.Position = spit.Transform.Position;
        if (startingPosition != null) t.Rotation = startingPosition.Transform.Rotation;
        if (pond?.firstGljivaNode != null) frog.GetComponent<Frog>()?.SitOn(pond.firstGljivaNode);
    }
}
