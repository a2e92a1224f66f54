/*
 * Follows the belt through its whole sequence: the opening roll to x 0, a long run to -83, two
 * shorter ones to -133 and the last to -210, which starts the puzzle. Steelworks builds the scene
 * and sets the opening going in its constructor. Tests then call Settle before a tap that should
 * count, because taps during a cinematic are ignored. Positions, sound posts and the recorded
 * cinematic events show whether each run began and ended properly.
 */
namespace Shiftwood.Game.Tests.mechanisms.machines;

/// <summary>
/// The steel works' belt: "Belt" starts at x 40 and rolls in under the opening cinematic; the tap target
/// "ConveyorCollider" lies in the middle of the view; "SteelMachineCollider" is shown until a test hides it.
/// </summary>
public sealed class ConveyorBeltTests
{
    private sealed class Steelworks : IDisposable
    {
        public readonly TestWorld World = Machines.World();
        public readonly ConveyorBelt Conveyor;
        public readonly GameObject Belt, Target, Rock, SteelMachine;
        /// <summary>
        /// Field initialisers run before the constructor's body, so the recorder is listening
        /// before the conveyor wakes and catches the opening's "start" too.
        /// </summary>
        public readonly List<string> Cinematics = Machines.Cinematics();

        public Steelworks()
        {
            Belt = World.Create("Belt", new Vector3(40f, -5f, 0f));
            Target = Machines.Box(World, ConveyorBelt.ColliderName, new Vector3(0f, 0f, 0f), 4f);
            Rock = Machines.Box(World, "Rock", new Vector3(20f, 0f, 20f), 4f);
            SteelMachine = World.Create("SteelMachineCollider");
            var go = World.Create("Conveyor");
            // The object is inactive while its fields are filled, so the component first wakes
            // with the belt and the collider in place.
            go.SetActive(false);
            Conveyor = go.AddComponent<ConveyorBelt>();
            Conveyor.conveyorContainer = Belt;
            Conveyor.steelMachineCollider = SteelMachine;
            go.SetActive(true);
            World.Step();
        }

        public float BeltX => Belt.Transform.Position.X;

        public void TapBelt() => World.TapOn(Target);

        /// <summary>Waits out the belt's cinematic (and a little more, so its run has surely arrived).</summary>
        public void Settle()
        {
            World.RunUntil(() => !Machines.Cinematic, 600, "the belt's cinematic to end");
            // The last run needs this wait: its cinematic ends after 4 s but the belt rolls for
            // 5.3 s, leaving 1.3 s to cover.
            World.RunFor(1.5);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_belt_rolls_in_under_a_cinematic_that_ignores_taps_and_its_rumble_stops_on_arrival()
    {
        using var s = new Steelworks();
        Assert.True(Machines.Cinematic);
        Assert.Equal(1, s.World.Posts("CoveyorStart"));

        s.TapBelt();
        // This check and the one 0.3 s later bracket the arrival: at 3.3 s the belt is still short
        // of 0 and rumbling, at 3.6 s it has stopped.
        s.World.RunFor(3.3);
        Assert.True(Machines.Cinematic);
        Assert.InRange(s.BeltX, 0.001f, 5f);
        Assert.Equal(0, s.World.Posts("CoveyorStart", AudioAction.StopAll));

        s.World.RunFor(0.3);
        Assert.False(Machines.Cinematic);
        Assert.Equal(0f, s.BeltX);
        Assert.Equal(1, s.World.Posts("CoveyorStart", AudioAction.StopAll));
        Assert.Equal(0, s.Conveyor.conveyorTapCount); // the tap in the opening counted for nothing
        Assert.Equal(["start", "end"], s.Cinematics);
    }

    [Fact]
    public void Taps_run_the_belt_long_then_in_steps_then_once_more_to_start_the_puzzle_and_then_do_nothing()
    {
        using var s = new Steelworks();
        s.Settle();

        s.TapBelt();
        Assert.Equal(1, s.Conveyor.conveyorTapCount);
        Assert.Contains(s.World.Audio.Recorded, p => p.Event == "LavaCartDrop" && p.Action == AudioAction.SetVolume && p.Value == 10f);
        Assert.True(Machines.Cinematic);
        s.TapBelt(); // while it runs: ignored
        Assert.Equal(1, s.Conveyor.conveyorTapCount);
        s.World.RunFor(4.8);
        Assert.True(Machines.Cinematic);
        s.Settle();
        Assert.Equal(-83f, s.BeltX);

        s.TapBelt();
        s.Settle();
        s.TapBelt();
        s.Settle();
        // The second and third taps together move the belt 50 units, from -83 to -133.
        Assert.Equal(-133f, s.BeltX);
        Assert.True(DropletSound.playSound);
        Assert.False(s.Conveyor.conveyorPuzzle);

        // With the steel machine hidden, the fourth tap starts the puzzle and turns the droplet
        // sound off.
        s.SteelMachine.SetActive(false);
        s.TapBelt();
        Assert.False(DropletSound.playSound);
        Assert.True(s.Conveyor.conveyorPuzzle);
        s.World.RunFor(3.9);
        Assert.True(Machines.Cinematic);
        s.World.RunFor(0.2);
        Assert.False(Machines.Cinematic); // the hold is 4 s, shorter than the 5.3 s run
        // 3.9 + 0.2 + 1.5 = 5.6 s since the tap, just past the 5.3 s run.
        s.World.RunFor(1.5);
        Assert.Equal(-210f, s.BeltX, 3);

        int rumbles = s.World.Posts("CoveyorStart"), stops = s.World.Posts("CoveyorStart", AudioAction.StopAll);
        // One rumble for the opening and one for each of the four taps that counted.
        Assert.Equal(5, rumbles);
        Assert.Equal(rumbles, stops); // every run's rumble stopped on arrival
        // Showing the machine again must not reopen the sequence once the puzzle has begun.
        s.SteelMachine.SetActive(true);
        s.TapBelt();
        s.World.RunFor(3);
        Assert.Equal(-210f, s.BeltX, 3);
        Assert.Equal(rumbles, s.World.Posts("CoveyorStart"));
        Assert.False(Machines.Cinematic);
        Assert.Equal(4, s.Conveyor.conveyorTapCount);
        // Five strict pairs mean that no cinematic overlapped another or was left open.
        Assert.Equal(Enumerable.Repeat(new[] { "start", "end" }, 5).SelectMany(x => x), s.Cinematics);
    }

    [Fact]
    public void A_tap_beside_the_belt_moves_nothing()
    {
        using var s = new Steelworks();
        s.Settle();
        // The rock at (20, 0, 20) is well outside the tap target, which covers 2 units each way
        // from the origin.
        s.World.TapOn(s.Rock);
        s.World.RunFor(1);
        Assert.Equal(0, s.Conveyor.conveyorTapCount);
        Assert.Equal(0f, s.BeltX);
        Assert.False(Machines.Cinematic);
    }

    [Fact]
    public void A_belt_removed_mid_run_releases_its_cinematic()
    {
        using var s = new Steelworks();
        s.Settle();
        s.TapBelt();
        Assert.True(Machines.Cinematic);
        // The running cinematic is global state in GameManager, so it would outlive the conveyor
        // unless its removal ended it.
        GameObject.Destroy(s.Conveyor.GameObject);
        s.World.Step();
        Assert.False(Machines.Cinematic);
    }
}
