namespace Shiftwood.Game;

/// <summary>Freezes the timeline on its parent object from the start; a level script sets its speed back to 1 to go on.</summary>
public sealed class PauseTimeline : Behaviour
{
    [NonSerialized] public PlayableDirector? timeline;

    protected override void Start()
    {
        timeline = Transform.Parent?.GameObject.GetComponent<PlayableDirector>();
        if (timeline == null)
        {
            Log.Warning($"PauseTimeline on '{GameObject.Name}': no timeline player on its parent");
            return;
        }
        timeline.SetSpeed(0);
    }
}
