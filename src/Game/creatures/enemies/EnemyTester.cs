using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// One of the four probes of a tile enemy, a trigger on the neighbouring tile that moves with the
/// enemy's root. It tells the patrol whether the creature may step there, and it is where the hero
/// meets the creature: while she stands still inside it the creature threatens her (and she, on her
/// side, channels her staff at the probe's parent). Tagged "EnemyTester", so two enemies' probes and
/// the hero recognise it.
/// </summary>
public sealed class EnemyTester : Behaviour
{
    public const string ProbeTag = "EnemyTester";

    /// <summary>The probe lies on a tile that the enemy may step onto.</summary>
    public bool test;
    /// <summary>Another enemy's probe overlaps this one.</summary>
    public bool enemyTest;
    /// <summary>The hero is inside the probe.</summary>
    public bool playerTest;
    /// <summary>The tile under the probe carries a web.</summary>
    public bool webTest;
    /// <summary>The owning enemy's animator: the threat plays on it and its object turns to the hero.</summary>
    public Animator? enemyAnimator;
    /// <summary>The threat has been started during the hero's current stay in the probe.</summary>
    public bool intimidate;
    /// <summary>What the probe reports.</summary>
    public Tester inTester;

    /// <summary>The tile whose walk trigger the probe last met and has not left.</summary>
    [NonSerialized] private Tile? _tileUnder;
    /// <summary>The tile collider <see cref="_tileUnder"/> came from, so leaving a neighbour does not forget it.</summary>
    [NonSerialized] private Collider? _tileCollider;
    /// <summary>The threat's bool and sound are on (so a walking hero stops them once, not every physics step).</summary>
    [NonSerialized] private bool _threatOn;
    [NonSerialized] private Coroutine? _turn;
    /// <summary>
    /// Other enemies' probes inside this one. The cell stays theirs until the last has gone: with two
    /// creatures' probes on one cell, the first to leave must not report it free under the other.
    /// </summary>
    [NonSerialized] private int _otherProbes;

    /// <summary>Animator layer-0 states of a running cut, and how long (seconds) the turn waits for each to finish.</summary>
    private static readonly (string state, float delay)[] CutDelays = [("slice", 1.4f), ("sliceWeb", 2.5f), ("sliceWeb-Tile", 2.0f)];

    /// <summary>The threat sound sits on the creature, not on the tile beside it.</summary>
    private GameObject Voice => enemyAnimator != null ? enemyAnimator.GameObject : GameObject;

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("TileCollider")) SeeTile(other);
        else if (go.CompareTag("Player"))
        {
            test = false;
            playerTest = true;
            inTester = Tester.Player;
        }
        else if (go.CompareTag(ProbeTag))
        {
            _otherProbes++;
            test = false;
            enemyTest = true;
            inTester = Tester.Enemy;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("TileCollider")) SeeTile(other);
        else if (go.CompareTag("Player")) Threaten(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.GameObject;
        if (go.CompareTag("TileCollider"))
        {
            // A drag's preview sinks the leading tile of the held line before any move has begun; the
            // tile is still on its cell and slides (or springs back) from there, so the probe keeps
            // seeing it. Otherwise the creature's next step would hang on how far the finger went.
            if (GameManager.dragingTiles) return;
            if (ReferenceEquals(other, _tileCollider)) { _tileUnder = null; _tileCollider = null; }
            test = false;
            webTest = false;
            inTester = Tester.None;
        }
        else if (go.CompareTag("Player"))
        {
            playerTest = false;
            StopThreat();
            intimidate = false;
            if (_turn != null) { StopCoroutine(_turn); _turn = null; }
            Reopen();
        }
        else if (go.CompareTag(ProbeTag))
        {
            _otherProbes = Math.Max(0, _otherProbes - 1);
            if (_otherProbes > 0) return;
            enemyTest = false;
            Reopen();
        }
    }

    private void SeeTile(Collider trigger)
    {
        var tile = trigger.Transform.Parent?.GameObject.GetComponent<Tile>();
        _tileUnder = tile;
        _tileCollider = trigger;
        if (playerTest || enemyTest) return;
        test = true;
        if (tile != null && tile.mreza)
        {
            webTest = true;
            inTester = Tester.Web;
        }
        else
        {
            webTest = false;
            inTester = Tester.Tile;
        }
    }

    /// <summary>
    /// The hero or another enemy's probe has left: the cell is free again, reported as the tile under
    /// the probe, but only while a tile still lies there and the hero is not still inside. Freeing it
    /// blindly, with the old report left standing, would walk a creature at the board's edge (or one
    /// taken out of play) off into nothing.
    /// </summary>
    private void Reopen()
    {
        if (playerTest || enemyTest) return;
        if (_tileUnder != null && _tileCollider != null && _tileCollider.GameObject.ActiveInHierarchy)
        {
            test = true;
            webTest = _tileUnder.mreza;
            inTester = webTest ? Tester.Web : Tester.Tile;
        }
        else
        {
            test = false;
            webTest = false;
            inTester = Tester.None;
        }
    }

    private void Threaten(Collider hero)
    {
        bool walking = hero.GameObject.GetComponentInParent<IHeroState>()?.Walking ?? false;
        if (walking)
        {
            // She walks on: the threat pauses, but it does not start again until she has left.
            StopThreat();
            return;
        }
        if (intimidate) return;

        enemyAnimator?.SetBool("intimidate", true);
        AudioEvents.Post("LemeshFightOpen", Voice);
        _threatOn = true;
        float delay = CutDelay();
        if (delay <= 0f) TurnTo(hero);
        else _turn = StartCoroutine(TurnAfterCut(delay, hero));
        // Set now, not after the turn: the probe is asked again every physics step meanwhile.
        intimidate = true;
    }

    private float CutDelay()
    {
        if (enemyAnimator == null) return 0f;
        var state = enemyAnimator.GetCurrentAnimatorStateInfo(0);
        foreach (var (name, delay) in CutDelays)
            if (state.IsName(name)) return delay;
        return 0f;
    }

    private IEnumerator TurnAfterCut(float seconds, Collider hero)
    {
        yield return new WaitForSeconds(seconds);
        _turn = null;
        if (playerTest && hero) TurnTo(hero);
    }

    /// <summary>The creature faces her across the level floor; it never tips towards her height.</summary>
    private void TurnTo(Collider hero)
    {
        if (enemyAnimator == null) return;
        var body = enemyAnimator.Transform;
        var at = hero.Transform.Position;
        body.LookAt(new Vector3(at.X, body.Position.Y, at.Z));
    }

    private void StopThreat()
    {
        if (!_threatOn) return;
        _threatOn = false;
        enemyAnimator?.SetBool("intimidate", false);
        AudioEvents.Post("LemeshFightOpen", AudioAction.Stop, 0f, Voice);
    }
}
