namespace Shiftwood.Game;

/// <summary>
/// A solution's goal, tested on the live scene through the game's own code after a
/// <see cref="BoardPuzzle"/> has put an arrangement into it. <see cref="For"/> throws a
/// <see cref="SolverException"/> for a goal the search cannot test, naming what is wrong.
/// </summary>
public abstract class GoalCheck
{
    /// <summary>The goal kinds the search tests today.</summary>
    public static readonly string[] Searchable = { "path", "train" };

    /// <summary>The goal kinds a solution file may name.</summary>
    public static readonly string[] Known = { "path", "water", "laser", "gear", "train", "robot", "frog", "already" };

    /// <summary>True when the scene, as it stands now, meets the goal.</summary>
    public abstract bool Solved();

    /// <summary>The check of <paramref name="goal"/> in the current runtime's active scene.</summary>
    public static GoalCheck For(SolutionGoal goal)
    {
        ArgumentNullException.ThrowIfNull(goal);
        switch (goal.Kind)
        {
            case "path":
                return new PathGoal(Need(goal.From, "from", goal), Need(goal.To, "to", goal));
            case "train":
            {
                var loco = Need(goal.Target, "target", goal);
                var train = loco.GetComponent<Train>()
                    ?? throw new SolverException($"the goal \"train\" names \"{goal.Target}\", which carries no Train");
                return new TrainGoal(train);
            }
            case "already":
                throw new SolverException("the goal \"already\" is a scripted scene: it has no puzzle to search");
            default:
                if (Array.IndexOf(Known, goal.Kind) >= 0)
                    throw new SolverException($"the goal kind \"{goal.Kind}\" cannot be searched yet; searchable kinds: {string.Join(", ", Searchable)}");
                throw new SolverException($"unknown goal kind \"{goal.Kind}\"; known kinds: {string.Join(", ", Known)}");
        }
    }

    private static GameObject Need(string? path, string field, SolutionGoal goal)
    {
        if (string.IsNullOrEmpty(path))
            throw new SolverException($"the goal \"{goal.Kind}\" needs \"{field}\"");
        return GameObject.Find(path) ?? GameObject.FindIncludingInactive(path)
            ?? throw new SolverException($"the goal's \"{field}\" names \"{path}\", which the scene does not hold");
    }

    /// <summary>
    /// "path": the navigation finds a complete path from the walker to the target object, over the walk
    /// surfaces as they lie now. A walker with a navigation agent asks through it (its own agent type,
    /// areas and carving radius, from where it stands); any other object asks from its position.
    /// </summary>
    private sealed class PathGoal : GoalCheck
    {
        private readonly GameObject _from, _to;
        private readonly NavMeshAgent? _agent;
        private readonly NavMeshPath _path = new();

        public PathGoal(GameObject from, GameObject to)
        {
            _from = from;
            _to = to;
            _agent = from.GetComponent<NavMeshAgent>();
        }

        public override bool Solved()
        {
            var target = _to.Transform.Position;
            if (_agent != null && _agent.Enabled) _agent.CalculatePath(target, _path);
            else NavMesh.CalculatePath(_from.Transform.Position, target, NavMesh.AllAreas, _path);
            return _path.Status == NavMeshPathStatus.Complete;
        }
    }
}

/// <summary>
/// "train": the locomotive's own stage test holds for one of its targets: the track joins it to
/// the target, and the stage's portal leads on to the stage's destination. It asks the train the
/// question it asks itself every 0.05 s, so the search and the game agree on what solves a stage.
/// </summary>
internal sealed class TrainGoal(Train train) : GoalCheck
{
    public override bool Solved() => train.StageReady();
}

/// <summary>A search that cannot run as asked: a goal it cannot test, a scene without boards, a move list it cannot read.</summary>
public sealed class SolverException(string message) : Exception(message);
