namespace Shiftwood.Game;

/// <summary>The level controller that follows the robot the rail woke up (the one on "Level5_1Controller").</summary>
public interface IRobotLevel
{
    void SetActiveRobot(GameObject robot);
}
