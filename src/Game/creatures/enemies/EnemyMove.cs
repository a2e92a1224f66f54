namespace Shiftwood.Game;

/// <summary>
/// On a tile enemy's graphic, next to its animator: the walk and cut clips call these methods by
/// name. Exactly one enemy of a scene is numbered 1; its clip is the clock every enemy steps by.
/// </summary>
public sealed class EnemyMove : Behaviour
{
    public Enemy? enemyScript;
    /// <summary>1: broadcasts the end of its step to every enemy; 2: broadcasts the second end event.</summary>
    public int enemyNumber;

    /// <summary>The clip has reached the point where its end may be trusted for this move.</summary>
    public void SliceTest() => Enemy.sliceTest = true;

    /// <summary>The step's clip is over: the graphic joins the root. Stale ends (a new move began since) do nothing.</summary>
    public void SliceEnd()
    {
        if (!Enemy.sliceTest) return;
        enemyScript?.SnapGraphic();
        if (enemyNumber == 1) EventManager.FireEnemySliceEndEvent();
    }

    public void SliceEnd2()
    {
        if (enemyNumber == 2) EventManager.FireEnemySliceEndEvent2();
    }

    /// <summary>A scripted walk forward has finished: input is given back.</summary>
    public void MovedForward() => EventManager.FireCinematicEndEvent(false);
}
