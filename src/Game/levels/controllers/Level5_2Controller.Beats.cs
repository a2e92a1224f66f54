namespace Shiftwood.Game;

// The robot rides in on the platform and wakes.
public sealed partial class Level5_2Controller
{
    protected override bool SlidesAlongX => true;
}
