namespace Shiftwood.Game.Tests.mechanisms.machines;

/// <summary>
/// The robot rail at x 75 with track targets at x 65, 75 and 85, in front of robots 2, 1 and 0. The tests turn the
/// valve by writing what it reports (held, angle, sense), one change per frame, as the handle rotator does while a
/// finger circles it. The robots stand dormant on a floor, agents off; "Level5_1Controller" follows the active robot.
/// </summary>
public sealed class TracksTests
{
    /// <summary>A robot as the rail sees it.</summary>
    private sealed class TestRobot : Behaviour, IRailRobot
    {
        public bool Dead { get; set; }
        public Material? EyesMaterial { get; } = new() { Color = Color.Black };
    }

    private sealed class TestLevel : Behaviour, IRobotLevel
    {
        public readonly List<GameObject> active = new();
        public void SetActiveRobot(GameObject robot) => active.Add(robot);
    }

    private sealed class RobotRail : IDisposable
    {
        public readonly TestWorld World = Machines.World(new Vector3(75f, 0f, 0f));
        public readonly Tracks Rail;
        public readonly HandleRotator Valve;
        public readonly TestRobot[] Robots = new TestRobot[3];
        public readonly Animator[] Bodies = new Animator[3];
        public readonly NavMeshAgent[] Agents = new NavMeshAgent[3];
        public readonly GameObject[] Power = new GameObject[3];
        public readonly TestLevel Level;
        public readonly Transform StartTarget;
        public readonly List<string> Cinematics = Machines.Cinematics();

        public RobotRail()
        {
            var w = World;
            w.Create("Floor", new Vector3(75f, 0f, 20f)).AddComponent<NavSurface>()
                .AddBox(new Vector3(0f, -0.25f, 0f), new Vector3(60f, 0.5f, 30f));
            for (int i = 0; i < 3; i++)
            {
                var robot = w.Create("Robot" + i, new Vector3(85f - 10f * i, 0f, 10f));
                Bodies[i] = Machines.Animator(Machines.Child(w, "Body", robot), "trigger_dead", "trigger_wakeUp");
                Agents[i] = robot.AddComponent<NavMeshAgent>();
                Agents[i].Enabled = false;
                Robots[i] = robot.AddComponent<TestRobot>();
                Power[i] = w.Create("Struja" + i);
                Power[i].SetActive(false);
            }
            StartTarget = w.Create("RobotStartTarget", new Vector3(70f, 0f, 30f)).Transform;
            Level = w.Create("Level5_1Controller").AddComponent<TestLevel>();
            Valve = w.Create("Valve").AddComponent<HandleRotator>();
            Valve.rotationAngle = 180f;

            var go = w.Create("Rail", new Vector3(75f, 0f, 0f));
            go.SetActive(false);
            Rail = go.AddComponent<Tracks>();
            Rail.valve = Valve;
            Rail.trackTargets = [new(65f, 0f, 0f), new(75f, 0f, 0f), new(85f, 0f, 0f)];
            Rail.robots = [.. Robots.Select(r => r.GameObject)];
            Rail.robotStruja = [.. Power];
            Rail.robotStartTarget = StartTarget;
            go.SetActive(true);
            w.Step();
        }

        public float X => Rail.Transform.Position.X;

        /// <summary>Holds the valve and turns it by <paramref name="degreesPerFrame"/> for a number of frames; returns the rail's lowest and highest x meanwhile.</summary>
        public (float low, float high) Turn(bool clockwise, float degreesPerFrame, int frames)
        {
            float low = X, high = X;
            Valve.rotate = true;
            Valve.rotationClockwise = clockwise;
            for (int i = 0; i < frames; i++)
            {
                Valve.rotationAngle += degreesPerFrame;
                World.Step();
                low = MathF.Min(low, X);
                high = MathF.Max(high, X);
            }
            return (low, high);
        }

        public void Release()
        {
            Valve.rotate = false;
            World.Step();
        }

        /// <summary>A full turn and release that settles the rail on a target and lets the pick happen.</summary>
        public void MoveTo(float target)
        {
            bool clockwise = target < X;
            Turn(clockwise, 15f, (int)MathF.Ceiling(MathF.Abs(target - X) / (clockwise ? 1.1f : 0.9f)));
            Release();
            World.RunFor(0.5);
            Assert.Equal(target, X);
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(true, 15f, 7, 65f, 64f)]      // 1.1 a frame down: 67.3, nearest 65
    [InlineData(false, 15f, 7, 85f, 60f)]     // 0.9 a frame up: 81.3, nearest 85
    [InlineData(true, 15f, 40, 65f, 64f)]     // held long: stops at 64
    [InlineData(false, 15f, 40, 85f, 60f)]    // held long: stops at 85
    [InlineData(true, 60f, 3, 75f, 64f)]      // a fast turn moves no faster than a step of 0.1 a frame: 71.7, nearest 75
    public void The_valve_moves_the_rail_its_way_within_the_bounds_and_letting_go_settles_on_the_nearest_target(
        bool clockwise, float degreesPerFrame, int frames, float settled, float lowBound)
    {
        using var s = new RobotRail();
        var (low, high) = s.Turn(clockwise, degreesPerFrame, frames);
        Assert.False(s.Rail.stoped);
        if (clockwise) Assert.True(high <= 75f && s.X < 75f, $"clockwise turn moved the rail to {s.X}");
        else Assert.True(low >= 74.9f && s.X > 75f, $"counter-clockwise turn moved the rail to {s.X}");
        Assert.InRange(low, lowBound, 85f);
        Assert.InRange(high, lowBound, 85f);
        if (frames == 40) Assert.InRange(clockwise ? low : high, (clockwise ? lowBound : 85f) - 0.1f, (clockwise ? lowBound : 85f) + 0.1f);
        Assert.False(s.World.Logged("STOPED"));

        s.Release();
        Assert.True(s.World.Logged("STOPED"));
        Assert.True(s.Rail.stoped);
        s.World.RunFor(0.4);
        Assert.Equal(settled, s.X);
        int picked = Tracks.RobotIndex(settled);
        Assert.True(s.Robots[picked].Dead);
        Assert.Equal(1, s.Robots.Count(r => r.Dead));
    }

    [Theory]
    [InlineData(0.1f, 10)]  // a step of 0.0007 is below the threshold
    [InlineData(0f, 10)]    // held still
    public void Holding_the_valve_without_a_real_turn_neither_moves_the_rail_nor_picks_a_robot(float degreesPerFrame, int frames)
    {
        using var s = new RobotRail();
        s.Valve.rotationAngle = 200f; // it settled elsewhere since the rail last read it
        s.Turn(true, degreesPerFrame, frames);
        s.Release();
        s.World.RunFor(1);
        Assert.Equal(75f, s.X);
        Assert.False(s.World.Logged("STOPED"));
        Assert.DoesNotContain(s.Robots, r => r.Dead);
    }

    [Fact]
    public void The_first_robot_picked_falls_apart_the_second_wakes_up_and_later_picks_do_nothing()
    {
        using var s = new RobotRail();
        s.MoveTo(85f); // robot 0
        Assert.True(s.Bodies[0].IsTriggerSet("trigger_dead"));
        Assert.Equal(1, s.World.Posts("RobotFallApart"));
        Assert.True(s.Robots[0].Dead);
        Assert.True(s.Power[0].ActiveSelf);
        Assert.Equal(Color.White, s.Robots[0].EyesMaterial!.Color);
        Assert.Empty(s.Cinematics);
        s.World.RunFor(2);
        Assert.Equal(Color.Black, s.Robots[0].EyesMaterial!.Color);

        // On to robot 1: the second pick wakes it.
        s.MoveTo(75f);
        s.World.RunFor(0.1);
        Assert.Equal(2, s.Rail.deadCounter); // robot 1 woke up
        Assert.True(Machines.Cinematic);
        Assert.True(s.Agents[1].Enabled);
        Assert.True(s.Bodies[1].IsTriggerSet("trigger_wakeUp"));
        Assert.False(s.Bodies[1].IsTriggerSet("trigger_dead"));
        Assert.False(s.Robots[1].Dead);
        Assert.Equal(1, s.World.Posts("RobotWakeUp"));
        Assert.Equal(Color.White, s.Robots[1].EyesMaterial!.Color);
        Assert.True(s.Power[1].ActiveSelf);
        Assert.Equal([s.Robots[1].GameObject], s.Level.active);

        s.World.RunFor(2);
        Assert.Equal(s.StartTarget.Position, s.Agents[1].Destination);
        s.World.RunFor(5.5);
        Assert.True(Machines.Cinematic);
        s.World.RunFor(0.5);
        Assert.False(Machines.Cinematic);
        Assert.Equal(["start", "end"], s.Cinematics);

        // Two picked: the valve no longer moves the rail.
        s.Turn(true, 15f, 10);
        s.Release();
        s.World.RunFor(1);
        Assert.Equal(75f, s.X);
        Assert.Equal(1, s.World.Posts("RobotFallApart"));
        Assert.Equal(1, s.World.Posts("RobotWakeUp"));
        Assert.False(s.Robots[2].Dead);
    }

    [Fact]
    public void Settling_back_on_the_robot_that_fell_apart_picks_nothing()
    {
        using var s = new RobotRail();
        s.MoveTo(85f);
        s.Turn(true, 15f, 2);
        s.Release();
        s.World.RunFor(0.5);
        Assert.Equal(85f, s.X);
        Assert.Equal(1, s.Rail.deadCounter);
        Assert.Equal(0, s.World.Posts("RobotWakeUp"));
        Assert.False(s.Bodies[0].IsTriggerSet("trigger_wakeUp"));
    }
}
