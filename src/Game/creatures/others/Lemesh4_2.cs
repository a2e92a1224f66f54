using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A guard that paces one tile back and forth. Its slice clip ends with <see cref="SliceEnd"/>: the
/// parent steps a tile along x, the model turns aside by 45° and turns back 3 s later, and the next
/// step goes the other way.
/// </summary>
public sealed class Lemesh4_2 : Behaviour
{
    /// <summary>World units along x per step; its sign flips before every step.</summary>
    public float moveDistance = 10f;
    /// <summary>Degrees about the model's local y per step; its sign flips with the distance.</summary>
    public float rotateAmount = -45f;

    public const float TurnBackDelay = 3f; // seconds, scaled time

    /// <summary>Clip event at the end of the slice.</summary>
    public void SliceEnd()
    {
        moveDistance = -moveDistance;
        rotateAmount = -rotateAmount;
        // A guard placed without a parent paces its own object.
        var mover = Transform.Parent ?? Transform;
        var p = mover.Position;
        mover.Position = new Vector3(p.X + moveDistance, p.Y, p.Z);
        Transform.Rotate(0f, rotateAmount, 0f, Space.Self);
        // The turn back undoes this very turn, even if another step flips the field meanwhile.
        StartCoroutine(TurnBack(rotateAmount));
    }

    private IEnumerator TurnBack(float amount)
    {
        yield return new WaitForSeconds(TurnBackDelay);
        Transform.Rotate(0f, -amount, 0f, Space.Self);
    }

    // The clips also mark these moments; the pacing needs nothing there, but the receivers keep the clip events from going unanswered.
    public void SliceEnd2() { }

    public void MovedForward() { }
}
