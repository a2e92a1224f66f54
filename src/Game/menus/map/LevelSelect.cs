using System.Collections;

namespace Shiftwood.Game;

/// <summary>
/// A station of the winter expansion's hub ("ExpansionWinterLevelSelect"). A tap on the station
/// sends the trains (tag "Voz") to its <see cref="destination"/>, with the hero aboard: seated
/// already ("PlayerVoz" shown), or after she has walked to <see cref="dinaTrainWaypoint"/> and
/// boarded. The trains and the level exit take it from there.
/// </summary>
public sealed class LevelSelect : Behaviour, ITapHandler
{
    public const float RayLength = 1000f;
    public const int TapLayers = 1 << 13;

    /// <summary>Where the trains go for this station's level.</summary>
    public GameObject? destination;
    /// <summary>The walking hero; she hides herself when she boards the train.</summary>
    public GameObject? dinaWalk;
    /// <summary>Where she boards.</summary>
    public GameObject? dinaTrainWaypoint;
    /// <summary>Restarted on every tap and whenever the hero arrives at the station.</summary>
    public GameObject? enterParticle;

    [NonSerialized] public NavMeshAgent[] trains = [];
    /// <summary>The hero seated in the train.</summary>
    [NonSerialized] public GameObject? playerVoz;
    /// <summary>The hero walks to the train for this station; a second tap must not send her twice.</summary>
    [NonSerialized] public bool boarding;

    protected override void Start()
    {
        var found = new List<NavMeshAgent>();
        foreach (var go in GameObject.FindGameObjectsWithTag("Voz"))
            if (go.GetComponent<NavMeshAgent>() is { } agent) found.Add(agent);
        trains = found.ToArray();
        playerVoz = GameObject.FindIncludingInactive("PlayerVoz");
    }

    public void OnTap(TapGesture gesture)
    {
        if (GameManager.CinematicRunning || GameManager.menuOpen || boarding) return;
        var cam = Camera.Main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(gesture.Position), out var hit, RayLength, TapLayers)) return;
        if (hit.Collider.GameObject != GameObject) return;
        // With no train to ride (the finale's visit parks the main train) she must not board: the
        // ride's cinematic would hold the hub with nothing to end it.
        if (!AnyTrainCanGo())
        {
            Log.Info("game.map", $"station '{Name}': no train stands ready; the tap is ignored");
            return;
        }

        if (playerVoz != null && playerVoz.ActiveInHierarchy)
        {
            Log.Info("loadLevel");
            SendTrains();
        }
        else
        {
            StartCoroutine(BoardThenSend());
        }
        RestartEnterParticle();
    }

    private IEnumerator BoardThenSend()
    {
        if (dinaWalk == null || dinaTrainWaypoint == null)
        {
            Log.Warning("game.map", $"station '{Name}' has no walking hero or no boarding point");
            yield break;
        }
        boarding = true;
        try
        {
            var agent = dinaWalk.GetComponent<NavMeshAgent>();
            if (agent == null || !agent.SetDestination(dinaTrainWaypoint.Transform.Position))
            {
                Log.Warning("game.map", $"station '{Name}': the hero cannot walk to '{dinaTrainWaypoint.Name}'");
                yield break;
            }
            // She hides herself once she is seated in the train.
            while (dinaWalk != null && dinaWalk.ActiveInHierarchy) yield return null;
            SendTrains();
        }
        finally
        {
            boarding = false;
        }
    }

    private bool AnyTrainCanGo()
    {
        foreach (var train in trains)
            if (train != null && train.IsActiveAndEnabled) return true;
        return false;
    }

    private void SendTrains()
    {
        if (destination == null)
        {
            Log.Warning("game.map", $"station '{Name}' has no destination");
            return;
        }
        var to = destination.Transform.Position;
        foreach (var train in trains)
            if (train != null && train.IsActiveAndEnabled) train.SetDestination(to);
        EventManager.FireCinematicStartEvent(false);
    }

    private void RestartEnterParticle()
    {
        if (enterParticle == null) return;
        enterParticle.SetActive(false);
        enterParticle.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        AudioEvents.Post("TeleportIn");
        RestartEnterParticle();
    }
}
