using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The simpler tile enemy of a few scenes: it patrols along y only, by what its probes report, and
/// times its own steps (1.332 s each) instead of following enemy number 1's clip. Laid out like
/// <see cref="Enemy"/>: on the body, whose parent is the object that steps.
/// </summary>
public sealed class EnemyLogic : Behaviour
{
    /// <summary>Seconds of one step's clip; the graphic joins the root when it is over.</summary>
    public const float StepTime = 1.332f;

    public EnemyTester? right, left, up, down;
    public GameObject? enemyGraphic;
    public Animator? enemyAnimator;
    public Direction direction = Direction.Up;
    /// <summary>A step's clip is running.</summary>
    [NonSerialized] public bool moving;

    [NonSerialized] private bool _subscribed;

    public Transform Root => Transform.Parent ?? Transform;

    protected override void Start()
    {
        EventManager.TilesMoveStartEvent += OnTilesMoveStart;
        EventManager.EnemySliceEndEvent += OnEnemySliceEnd;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        EventManager.TilesMoveStartEvent -= OnTilesMoveStart;
        EventManager.EnemySliceEndEvent -= OnEnemySliceEnd;
        _subscribed = false;
    }

    /// <summary>Other enemies' clock; this one keeps its own time.</summary>
    private void OnEnemySliceEnd() { }

    private static Tester Report(EnemyTester? probe) => probe != null ? probe.inTester : Tester.None;

    private void OnTilesMoveStart(GameObject[] tiles, Vector3[] coords, int direction)
    {
        var above = Report(up);
        var below = Report(down);
        switch (this.direction)
        {
            case Direction.Up when above != Tester.None:
                StepUp(above);
                break;
            case Direction.Up:
                this.direction = Direction.Down;
                if (below == Tester.Tile) StepDown();
                break;
            case Direction.Down when below == Tester.None:
                this.direction = Direction.Up;
                StepUp(above);
                break;
            case Direction.Down when below == Tester.Tile:
                StepDown();
                break;
        }
    }

    /// <summary>
    /// Onto whatever the up probe reports: a web is cut, a tile walked onto, and onto the hero's or
    /// another enemy's cell it goes without a clip. Only a probe that reports nothing holds it: a
    /// turn back up at the lane's lower end must not walk it off the board when no tile lies above
    /// either (the heading up never steps onto nothing).
    /// </summary>
    private void StepUp(Tester above)
    {
        if (above == Tester.None) return;
        CatchUp();
        Root.Position += new Vector3(0f, 0f, -Enemy.StepLength);
        if (enemyGraphic != null) enemyGraphic.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        if (above == Tester.Web) enemyAnimator?.SetTrigger("trigger_sliceWeb");
        else if (above == Tester.Tile) enemyAnimator?.SetTrigger("trigger_walk");
        StartStep();
    }

    private void StepDown()
    {
        CatchUp();
        Root.Position += new Vector3(0f, 0f, Enemy.StepLength);
        if (enemyGraphic != null) enemyGraphic.Transform.LocalEulerAngles = Vector3.Zero;
        enemyAnimator?.SetTrigger("trigger_walk");
        StartStep();
    }

    /// <summary>A step still running when the next begins leaves no graphic behind.</summary>
    private void CatchUp()
    {
        if (moving) SnapGraphic();
    }

    private void StartStep()
    {
        StopAllCoroutines();
        StartCoroutine(nameof(SliceEnd));
        moving = true;
    }

    public IEnumerator SliceEnd()
    {
        yield return new WaitForSeconds(StepTime);
        SnapGraphic();
        moving = false;
    }

    private void SnapGraphic()
    {
        if (enemyGraphic == null) return;
        var p = Root.Position;
        enemyGraphic.Transform.Position = new Vector3(p.X, 0f, p.Z);
    }
}
