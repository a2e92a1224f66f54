namespace Shiftwood.Game;

/// <summary>
/// The end of the roller-coaster ride: each time it is switched on, every car of <see cref="trainCars"/>
/// gets its navigation agent and its train driver back (the house train's driver with
/// <see cref="house"/>) and leaves the ride's rig to go its own way.
/// </summary>
public sealed class OnEnableRollercoasterEnd : Behaviour
{
    public const string TrainDriver = "Train";
    public const string HouseTrainDriver = "TrainHouse";

    public GameObject?[] trainCars = Array.Empty<GameObject?>();
    /// <summary>The cars are the house train's.</summary>
    public bool house;

    protected override void OnEnable()
    {
        string driver = house ? HouseTrainDriver : TrainDriver;
        for (int i = 0; i < trainCars.Length; i++)
        {
            var car = trainCars[i];
            if (car == null) continue;
            var agent = car.GetComponent<NavMeshAgent>();
            if (agent != null) agent.Enabled = true;
            if (!EnableDriver(car, driver))
                Log.Warning("game.levels", $"OnEnableRollercoasterEnd on '{Name}': car '{car.Name}' has no {driver} component to drive it");
            car.Transform.SetParent(null, true);
        }
    }

    /// <summary>
    /// Switches on the car's behaviour whose class is named <paramref name="driver"/>. Found by its
    /// name so that the ride needs to know nothing of the trains beyond it.
    /// </summary>
    private static bool EnableDriver(GameObject car, string driver)
    {
        var behaviours = car.GetComponents<Behaviour>();
        for (int i = 0; i < behaviours.Length; i++)
        {
            if (behaviours[i].GetType().Name != driver) continue;
            behaviours[i].Enabled = true;
            return true;
        }
        return false;
    }
}
