namespace Shiftwood.Game;

// The hero's class-level stop-sound switch, which waypoints write. The rest of the hero lives in
// the other partial files of Player.
public sealed partial class Player : Behaviour
{
    /// <summary>False while a waypoint with its stop sound off holds something: her stop then posts no "WalkingStop".</summary>
    public static bool stopSound = true;

    internal static void ResetStopSoundForTests() => stopSound = true;
}
