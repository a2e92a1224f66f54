namespace Shiftwood.Game;

/// <summary>
/// What the robot rail needs of a robot beyond its animator and navigation agent: whether it lies dead, and its
/// eyes' material. The robot implements it; a robot without it still falls apart and wakes up, and the rail
/// remembers its death itself.
/// </summary>
public interface IRailRobot
{
    bool Dead { get; set; }
    Material? EyesMaterial { get; }
}
