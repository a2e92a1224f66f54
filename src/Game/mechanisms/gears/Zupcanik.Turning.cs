namespace Shiftwood.Game;

public sealed partial class Zupcanik
{
    /// <summary>A tile counts as flat within this many degrees of a multiple of 180 about x.</summary>
    public const float FlatTolerance = 10f;
    /// <summary>A second-kind big gear unfolds only once its model has come round past this world z angle.</summary>
    public const float UnfoldAngle = 260f;
    private const string TileTag = "Tile";

    protected override void Update()
    {
        Turn();
        Lamp();
        Fold();
    }

    private void Turn()
    {
        if (rotate && !zupcanikBig)
        {
            if (endZupcanik)
            {
                // The end gear sits where the chain leaves the board, so it follows the tile that drives it
                // and keeps turning while tiles slide.
                var driver = otherZupcanik != null ? otherZupcanik : this;
                if (driver.TileFlat())
                {
                    TurnModel(-rotationSpeed);
                    return;
                }
            }
            else
            {
                // While tiles slide the gears stand, but their sound carries on until the network re-forms.
                if (GameManager.tilesMoving) return;
                if (TileFlat())
                {
                    TurnModel(rotationSpeed);
                    return;
                }
            }
        }
        StopTurning();
    }

    /// <summary>One frame's turn of the model (a fixed amount per frame), and the loop sound while it turns.</summary>
    private void TurnModel(float degrees)
    {
        if (zupcanik != null && !(zupcanikLevel2 && bigZupcanikFolded))
        {
            if (zupcanikLevel2) zupcanik.Rotate(degrees, 0f, 0f, Space.Self);
            else zupcanik.Rotate(0f, 0f, degrees, Space.Self);
        }
        rotating = true;
        if (!playedSound)
        {
            AudioEvents.Post(TurnLoop, GameObject);
            playedSound = true;
        }
    }

    private void StopTurning()
    {
        if (playedSound)
        {
            AudioEvents.Post(TurnLoop, AudioAction.StopAll);
            playedSound = false;
        }
        // Also without a loop of its own: the group sound must not keep ticking for a gear that stands.
        rotating = false;
    }

    private void Lamp()
    {
        if (lampGlow == null) return;
        if (connected && !lampGlow.ActiveSelf)
        {
            if (gear2Sound) AudioEvents.Post(LampLoop, GameObject);
            lampGlow.SetActive(true);
        }
        else if (!connected && lampGlow.ActiveSelf)
        {
            if (gear2Sound) AudioEvents.Post(LampLoop, AudioAction.StopAll);
            lampGlow.SetActive(false);
        }
    }

    private void Fold()
    {
        if (bigZupcanikAnimator == null) return;
        var parent = Transform.Parent;
        bool sunk = parent != null && parent.Position.Y < 0f;
        if (sunk || (zupcanikLevel2 && TwistRotateTiles.rotate && !TileFlat()))
        {
            bigZupcanikAnimator.SetBool(FoldedBool, true);
            bigZupcanikFolded = true;
        }
        else if (zupcanikLevel2 && !GameManager.tilesMoving && zupcanik != null
                 && zupcanik.EulerAngles.Z > UnfoldAngle && TileFlat())
        {
            bigZupcanikAnimator.SetBool(FoldedBool, false);
            bigZupcanikFolded = false;
        }
    }

    /// <summary>The tile this gear sits on lies flat (face up or face down); a gear off the board always does.</summary>
    public bool TileFlat()
    {
        var visual = TileVisual();
        if (visual == null) return true;
        return IsFlat(visual.EulerAngles.X);
    }

    /// <summary>Flat when the x angle is within <see cref="FlatTolerance"/> of 0 or 180 degrees.</summary>
    public static bool IsFlat(float worldXAngle)
    {
        float a = MathF.Abs(worldXAngle % 180f);
        return a < FlatTolerance || a > 180f - FlatTolerance;
    }

    /// <summary>The tile's "Graphic"/"Graphic" (the part a flip or a twist turns), found once.</summary>
    private Transform? TileVisual()
    {
        if (_tileLooked) return _tileVisual;
        _tileLooked = true;
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            if (!t.GameObject.CompareTag(TileTag)) continue;
            var graphic = t.Find("Graphic");
            _tileVisual = graphic?.Find("Graphic") ?? graphic ?? t;
            break;
        }
        return _tileVisual;
    }
}
