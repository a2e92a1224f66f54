using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// The pond of a lily-pad level, on "LokvanjTraversal": a graph of <see cref="Node"/>s over the open
/// pads of the first board and the two mushrooms, searched with A*. After every tile move it tests
/// whether the open pads join the first mushroom to the last without an evil pad on the way (that
/// solves the level); a tap on a tile or on the last mushroom finds the frog's route there, which the
/// frog then hops (LokvanjTraversal.Frog.cs). It also commits the level's unlock and loads what comes next.
/// </summary>
public sealed partial class LokvanjTraversal : Behaviour, ITapHandler
{
    public const float RayLength = 1000f;
    /// <summary>Object name of a tile that carries an evil pad.</summary>
    public const string EvilPadName = "zli";
    public const string LastGljivaNodeName = "LastGljivaNode";
    public const string FirstGljivaNodeName = "FirstGljivaNode";
    /// <summary>Seconds after the start and after each move before the graph is rebuilt: pads cut off by the move close at 0.08 s.</summary>
    public const float CheckDelay = 0.1f;

    public BoardManager? boardManagerScript;
    /// <summary>The tile objects of the first board, taken at start.</summary>
    [NonSerialized] public GameObject[] allTiles = Array.Empty<GameObject>();
    [NonSerialized] public List<Tile> activeTiles = new();
    /// <summary>The nodes of the open pads in board order, then the last mushroom, then the first.</summary>
    [NonSerialized] public List<Node> nodes = new();
    [NonSerialized] public List<Node> openSet = new();
    [NonSerialized] public List<Node> closedSet = new();
    /// <summary>The last route found, start excluded, target last.</summary>
    [NonSerialized] public List<Node> path = new();
    [NonSerialized] public bool pathComplete;
    [NonSerialized] public Node? targetNode;
    [NonSerialized] public Node? startNode;
    public Node? lastNodeGljiva;
    public Node? firstGljivaNode;
    /// <summary>Layer 13 only: the tiles' walk triggers and the mushrooms.</summary>
    public LayerMask mask = 8192;
    public Player? player;
    /// <summary>Set by level scripts: the next frame runs the completion test once.</summary>
    public bool checkP;
    /// <summary>Level progress value that finishing this level unlocks.</summary>
    public int levelToUnlock;

    [NonSerialized] private bool _subscribed;

    protected override void Start()
    {
        boardManagerScript ??= GameObject.Find("BoardManager")?.GetComponent<BoardManager>();
        if (boardManagerScript != null && boardManagerScript.boards.Length > 0 && boardManagerScript.boards[0] != null)
            allTiles = boardManagerScript.boards[0].tiles;
        else
            Log.Warning("game.routes", $"LokvanjTraversal on '{Name}' found no first board; the pond has no pads");
        player ??= GameObject.Find("Player")?.GetComponent<Player>();
        StartFrogPart();
        EventManager.TilesMovedEvent += OnTilesMoved;
        _subscribed = true;
        StartCoroutine(RebuildAfterStart());
    }

    protected override void OnDestroy()
    {
        // The hop that reached the last mushroom never ends by itself: its lock goes with the level,
        // so the scene loaded next does not start with the input locked.
        if (lastGljiva) EventManager.FireCinematicEndEvent(false);
        if (!_subscribed) return;
        EventManager.TilesMovedEvent -= OnTilesMoved;
        _subscribed = false;
    }

    protected override void Update()
    {
        if (!checkP) return;
        checkP = false;
        CheckLevelComplete();
    }

    private IEnumerator RebuildAfterStart()
    {
        yield return new WaitForSeconds(CheckDelay);
        CheckActiveTiles();
    }

    public void OnTilesMoved(int direction) => StartCoroutine(CheckAfterMove());

    /// <summary>Holds the input while the pads that lost their link close, then tests the pond again.</summary>
    private IEnumerator CheckAfterMove()
    {
        EventManager.FireCinematicStartEvent(false);
        try
        {
            yield return new WaitForSeconds(CheckDelay);
            CheckActiveTiles();
            CheckLevelComplete();
        }
        finally
        {
            // Even when the level unloads mid-check, the lock must not outlive it.
            EventManager.FireCinematicEndEvent(false);
        }
    }

    // ---- the graph ----

    /// <summary>Rebuilds the graph from the pads that are open now, and brings every tile node's coordinates up to date.</summary>
    public void CheckActiveTiles()
    {
        activeTiles.Clear();
        nodes.Clear();
        for (int i = 0; i < allTiles.Length; i++)
        {
            var go = allTiles[i];
            if (go == null) continue;
            var tile = go.GetComponent<Tile>();
            var node = go.GetComponent<Node>();
            if (tile != null && node != null) node.coordinates = tile.coordinates;
            if (tile != null && PadOf(go) is { active: true })
            {
                activeTiles.Add(tile);
                if (node != null) nodes.Add(node);
            }
        }
        if (lastNodeGljiva != null) nodes.Add(lastNodeGljiva);
        if (firstGljivaNode != null) nodes.Add(firstGljivaNode);
    }

    /// <summary>A tile's pad: the <see cref="Lokvanj"/> on its third child, or null.</summary>
    public static Lokvanj? PadOf(GameObject tile) =>
        tile.Transform.ChildCount > 2 ? tile.Transform.GetChild(2).GameObject.GetComponent<Lokvanj>() : null;

    /// <summary>The four neighbour slots of a node: (x, y + 1), (x, y − 1), (x + 1, y), (x − 1, y); each the first node at that place, or null.</summary>
    public Node?[] GetNeighbourTiles(Node node)
    {
        var slots = new Node?[4];
        FillNeighbours(node, slots);
        return slots;
    }

    private readonly Node?[] _neighbours = new Node?[4];

    private void FillNeighbours(Node node, Node?[] slots)
    {
        var c = node.coordinates;
        slots[0] = NodeAt(new Vector2(c.X, c.Y + 1f));
        slots[1] = NodeAt(new Vector2(c.X, c.Y - 1f));
        slots[2] = NodeAt(new Vector2(c.X + 1f, c.Y));
        slots[3] = NodeAt(new Vector2(c.X - 1f, c.Y));
    }

    private Node? NodeAt(Vector2 at)
    {
        for (int i = 0; i < nodes.Count; i++)
            if (nodes[i] != null && nodes[i].coordinates == at) return nodes[i];
        return null;
    }

    /// <summary>Grid distance plus both nodes' traversal costs, in whole numbers.</summary>
    public static int GetDistance(Node a, Node b) =>
        (int)(MathF.Abs(a.coordinates.X - b.coordinates.X) + MathF.Abs(a.coordinates.Y - b.coordinates.Y)) + a.traversalCost + b.traversalCost;

    // ---- the search ----

    /// <summary>
    /// A* from the frog's node (<paramref name="juju"/>) or the first mushroom to <paramref name="target"/>.
    /// Sets <see cref="pathComplete"/>; on success <see cref="path"/>, and with <paramref name="juju"/> the frog sets off.
    /// </summary>
    public void CalculatePath(Node target, bool juju)
    {
        ArgumentNullException.ThrowIfNull(target);
        openSet.Clear();
        closedSet.Clear();
        targetNode = target;
        startNode = juju ? frogScript?.currentZabaNode : firstGljivaNode;
        if (startNode == null)
        {
            pathComplete = false;
            return;
        }

        // The start keeps the costs it has: a tap zeroes them first, the completion test does not.
        openSet.Add(startNode);
        while (openSet.Count > 0)
        {
            var current = openSet[0];
            for (int i = 1; i < openSet.Count; i++)
            {
                var o = openSet[i];
                if (o.fCost < current.fCost || (o.fCost == current.fCost && o.hCost == current.hCost)) current = o;
            }
            openSet.Remove(current);
            closedSet.Add(current);

            if (current.SamePlace(target))
            {
                pathComplete = true;
                if (sjenaZabaStopRotation != null) sjenaZabaStopRotation.Enabled = true;
                // The node the search reached: the target itself unless another node shares its place.
                RetracePath(startNode, current, juju);
                return;
            }
            pathComplete = false;

            FillNeighbours(current, _neighbours);
            for (int k = 0; k < 4; k++)
            {
                var n = _neighbours[k];
                if (n == null || closedSet.Contains(n)) continue;
                int cost = current.gCost + GetDistance(current, n);
                bool open = openSet.Contains(n);
                if (cost < n.gCost || !open)
                {
                    n.gCost = cost;
                    n.hCost = GetDistance(n, target);
                    n.parent = current;
                    if (!open) openSet.Add(n);
                }
            }
        }
    }

    /// <summary>Builds <see cref="path"/> from the parents: first hop first, <paramref name="endNode"/> last; empty when the end is the start.</summary>
    public void RetracePath(Node start, Node endNode, bool juju)
    {
        path.Clear();
        var n = endNode;
        // Parents always point to nodes closed earlier in the same search, so the walk ends at the
        // start; the bound only guards against a parent left over from a search over other nodes.
        int guard = nodes.Count + 2;
        while (n != null && n != start && guard-- > 0)
        {
            path.Add(n);
            n = n.parent;
        }
        if (n != start)
        {
            Log.Warning("game.routes", $"route to '{endNode.Name}' does not lead back to '{start.Name}'; no route");
            path.Clear();
            pathComplete = false;
            return;
        }
        path.Reverse();
        if (juju) StartJuju();
    }

    // ---- completion ----

    /// <summary>The level is solved when the route from the first mushroom to the last passes no evil pad.</summary>
    public void CheckLevelComplete()
    {
        if (lastNodeGljiva == null || firstGljivaNode == null) return;
        CalculatePath(lastNodeGljiva, false);
        if (!pathComplete) return;
        for (int i = 0; i < path.Count; i++)
            if (path[i].Name == EvilPadName) return;
        Log.Info("LevelComplete");
        LevelComplete();
    }

    /// <summary>Plays the solved sound, takes the staff from the hero (no more tile moves) and lights the pads of the route.</summary>
    public void LevelComplete()
    {
        AudioEvents.Post("PuzzleSolved");
        if (player != null) player.noStap = true;
        for (int i = 0; i < path.Count; i++)
        {
            var graphic = path[i].Transform.Find("Graphic");
            if (graphic != null && graphic.ChildCount > 3) graphic.GetChild(3).GameObject.SetActive(true);
        }
    }

    // ---- taps ----

    public void OnTap(TapGesture gesture)
    {
        if (GameManager.CinematicRunning || lastGljiva) return;
        var cam = Camera.Main;
        if (cam == null) return;
        if (!Physics.Raycast(cam.ScreenPointToRay(gesture.Position), out var hit, RayLength, mask) || GameManager.menuOpen) return;

        var parent = hit.Collider.Transform.Parent;
        if (hit.Collider.GameObject.CompareTag("TileCollider") && parent != null)
            RouteTo(parent.GameObject.GetComponent<Node>());
        if (parent != null && parent.GameObject.Name == LastGljivaNodeName)
            RouteTo(parent.GameObject.GetComponent<Node>());
    }

    /// <summary>A route for the frog: fresh costs, and a search only to a node of the graph (a closed pad has none).</summary>
    private void RouteTo(Node? target)
    {
        for (int i = 0; i < nodes.Count; i++) nodes[i].gCost = 0;
        firstGljiva = false;
        if (target == null || !nodes.Contains(target)) return;
        targetNode = target;
        CalculatePath(target, true);
    }

    // ---- unlock and loading ----

    /// <summary>Commits the unlock and goes to the world map.</summary>
    public void LoadMap()
    {
        LevelUnlock.UnlockStep(levelToUnlock);
        SceneManager.LoadScene("Level_map");
    }

    /// <summary>After <paramref name="delay"/> seconds commits the unlock and loads <paramref name="levelToLoad"/> (in "Level07_3" the map, through a fade).</summary>
    public void LoadLevel(string levelToLoad, float delay) => StartCoroutine(LoadLevelAfter(levelToLoad, delay));

    private IEnumerator LoadLevelAfter(string levelToLoad, float delay)
    {
        yield return new WaitForSeconds(delay);
        Log.Info("LOAD LEVEL");
        LevelUnlock.UnlockStep(levelToUnlock);
        if (SceneManager.GetActiveScene().Name == "Level07_3")
        {
            var fade = FindFade();
            if (fade != null)
            {
                fade.FadeOutAndLoadSceneName("Level_map", 2f, 0f, 0f);
                yield break;
            }
            levelToLoad = "Level_map";
        }
        SceneManager.LoadScene(levelToLoad);
    }

    private static Fade? FindFade()
    {
        var fade = GameObject.Find("FadeCanvas")?.GetComponent<Fade>();
        if (fade == null) Log.Warning("game.routes", "no fade on \"FadeCanvas\"; the next scene loads without it");
        return fade;
    }
}
