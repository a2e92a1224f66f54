/*
 * Checks the two-handed king on a real board and, separately, the timing of the closing cinematic.
 * The king test plays six player slides; after each it predicts where either hand's line would end
 * up, lets the king act, and reads the animator triggers to see which hand struck. The prediction,
 * the recorded moves and the board are then compared, and the placing of hands, particles and
 * indicator is checked against a table indexed by push direction. A further test sets the static
 * flag for joined roots and expects the king to stay still.
 */
using Shiftwood.Game.Tests.fixtures;
using static Shiftwood.Game.Tests.creatures.boss.BossFixture;

namespace Shiftwood.Game.Tests.creatures.boss;

public sealed class BossTests
{
    private sealed record KingRig(Boss Boss, Animator Hand1, Animator Hand2, GameObject Indicator, GameObject Particles1, GameObject Particles2);

    private static KingRig AddKing(Scene s, int enragedMode, int divider = 3)
    {
        var go = s.CreateGameObject("King");
        // Kept inactive until the hands, particles and mode are assigned, so that the king does
        // not wake with empty fields.
        go.SetActive(false);
        var boss = go.AddComponent<Boss>();
        var hands = new Animator[2];
        var particles = new GameObject[2];
        for (int i = 0; i < 2; i++)
        {
            var ruka = s.CreateGameObject("Ruka" + (i + 1));
            hands[i] = AddAnimator(ruka, ruka.Name, HandController);
            particles[i] = s.CreateGameObject("Particles" + (i + 1));
        }
        boss.ruka1 = hands[0].GameObject;
        boss.ruka2 = hands[1].GameObject;
        boss.rukaAnimator1 = hands[0];
        boss.rukaAnimator2 = hands[1];
        boss.bossParticles1 = particles[0];
        boss.bossParticles2 = particles[1];
        var indicator = s.CreateGameObject("Indicator");
        boss.indicator = indicator;
        boss.enragedMode = enragedMode;
        boss.bossMovesDivider = divider;
        go.SetActive(true);
        return new KingRig(boss, hands[0], hands[1], indicator, particles[0], particles[1]);
    }

    // Where hand and particles stand beside a start tile at the origin, by push direction.
    private static readonly (Vector3 hand, float yaw, Vector3 particles, float pYaw)[] Beside =
    [
        (new(5f, 0f, 0f), 180f, new(5.2f, 0.3f, 0f), 0f),
        (new(-5f, 0f, 0f), 0f, new(-5.2f, 0.3f, 0f), 180f),
        (new(0f, 0f, 5.2f), 90f, new(0f, 0.3f, 5f), 270f),
        (new(0f, 0f, -5.2f), 270f, new(0f, 0.3f, -5f), 90f),
    ];

    [Theory]
    // rage, which hand pushed after each of the player's moves
    [InlineData(0, "- 1 - 1 - 1")]
    [InlineData(1, "- 1 2 - 1 2")]
    public void Normal_hand_one_pushes_after_every_second_move_and_enraged_the_hands_take_turns(int enragedMode, string expected)
    {
        KingRig rig = null!;
        using var world = Build(4, 4, s => rig = AddKing(s, enragedMode));
        var boss = rig.Boss;
        var recorder = new MoveRecorder();
        // Time for the king's first choice of tile and for the hand to be shown beside it, with a
        // tenth of a second to spare.
        world.RunFor(1.0 + BossPush.ShowDelay + 0.1);
        Assert.NotNull(boss.tempTile1);
        Assert.True(world.Logged(boss.newTileArray1[0].Name));
        AssertBeside(boss.tempTile1!.Transform.Position, boss.bossMoveDirection1, rig.Hand1.Transform, rig.Particles1.Transform);
        Assert.True(rig.Hand1.Took("trigger_popUp"));

        var seen = new List<string>();
        var pushes = new List<(int hand, int direction, Dictionary<string, (int x, int y)> expected)>();
        string[] playerTiles = ["T22", "T33", "T44", "T11"];
        for (int m = 0; m < 6; m++)
        {
            int starts = recorder.Starts.Count;
            // Without settling time this returns as soon as the slide is done, before the king's
            // answer, which leaves room to note his plans.
            world.PlayerMove(playerTiles[m % 4], m % 2 == 0 ? SwipeDirection.UpperRight : SwipeDirection.UpperLeft, settle: 0);
            // Where each hand's line would go if it struck now, the player's slide done.
            var before1 = ExpectedPush(world, 4, 4, boss.nextTileCoordinates1.Cell(), boss.bossMoveDirection1);
            // Plans are read before the wait because the king may choose a new tile and direction
            // during it; afterwards they could describe the next push.
            var before2 = ExpectedPush(world, 4, 4, boss.nextTileCoordinates2.Cell(), boss.bossMoveDirection2);
            int d1 = boss.bossMoveDirection1, d2 = boss.bossMoveDirection2;
            var hand2Before = boss.tempTile2;
            world.RunFor(3);

            bool p1 = rig.Hand1.Took("trigger_push"), p2 = rig.Hand2.Took("trigger_push");
            Assert.False(p1 && p2, "one push at a time");
            seen.Add(p1 ? "1" : p2 ? "2" : "-");
            if (p1 || p2)
            {
                // Two starts are expected since the count was taken: the player's slide at index
                // starts and the king's push right after it.
                Assert.Equal(starts + 2, recorder.Starts.Count);
                var push = recorder.Starts[starts + 1];
                // The king numbers directions from 0 and the recorded move from 1, so a push in
                // direction 2 is recorded as 3.
                Assert.Equal((p1 ? d1 : d2) + 1, push.direction);
                foreach (var (name, cell) in p1 ? before1 : before2) Assert.Equal(cell, world.Coords(name)[0]);
            }
            else Assert.Equal(starts + 1, recorder.Starts.Count);

            if (boss.tempTile2 != null && boss.tempTile2 != hand2Before)
            {
                Assert.NotSame(boss.tempTile1, boss.tempTile2);
                AssertBeside(boss.tempTile2.Transform.Position, boss.bossMoveDirection2, rig.Hand2.Transform, rig.Particles2.Transform);
                AssertNear(boss.tempTile2.Transform.Position, rig.Indicator.Transform.Position);
                AssertSameRotation(new Vector3(-90f, 0f, Beside[boss.bossMoveDirection2].pYaw), rig.Indicator.Transform.EulerAngles);
            }
        }
        Assert.Equal(expected, string.Join(" ", seen));
        // Normal mode counts the king's pushes as moves; enraged it does not.
        int kingPushes = seen.Count(s => s != "-");
        // Normal mode gives three pushes, so the count ends at 6 + 3 = 9: each round is two player
        // moves and one push, matching the divider of 3. Enraged, the four pushes are left out and
        // the count stays 6, with each round being three player moves.
        Assert.Equal(enragedMode == 0 ? 6 + kingPushes : 6, boss.numberOfMoves);
    }

    [Fact]
    public void Once_the_roots_are_joined_the_king_holds_back()
    {
        KingRig rig = null!;
        using var world = Build(3, 3, s => rig = AddKing(s, enragedMode: 1));
        world.RunFor(2);
        // Set by hand, as this scene has no controller to set it. An enraged king would otherwise
        // push on the second and third of the four moves; here the moves are not even counted.
        BossController.korijenConnected = true;
        for (int m = 0; m < 4; m++) world.PlayerMove();
        Assert.Equal(0, world.Posts("LemeshHitPuzzle"));
        Assert.Equal(0, rig.Boss.numberOfMoves);
    }

    [Fact]
    public void The_finale_holds_the_letterboxed_lock_for_28_seconds_and_rolls_the_credits_9_seconds_later()
    {
        using var world = new TestWorld();
        bool creditsLoaded = false;
        world.AddScene("Finale", s => s.CreateGameObject("Finale").AddComponent<LemeshFinalCinematic>());
        world.AddScene("Credits", _ => creditsLoaded = true);
        var seen = new List<(string what, float at)>();
        EventManager.CinematicStartEvent += l => seen.Add(("start:" + l, Time.GameTime));
        EventManager.CinematicEndEvent += l => seen.Add(("end:" + l, Time.GameTime));
        world.Load("Finale");
        world.Step();
        // Credits are due at 28 + 9 = 37 s, so the checks fall just before, at 36.9 s, and just
        // after, at 37.1 s.
        world.RunFor(36.9);
        Assert.False(creditsLoaded);
        world.RunFor(0.2);

        Assert.True(creditsLoaded);
        Assert.Equal(["start:True", "end:True"], seen.Select(s => s.what));
        Assert.InRange(seen[1].at - seen[0].at, 27.98f, 28.02f);
    }

    private static void AssertBeside(Vector3 tile, int direction, Transform hand, Transform particles)
    {
        // The tile's height is dropped and the table's heights count as absolute. For a tile at x
        // 10, z 4 and direction 1, the hand belongs at (5, 0, 4) and the particles at (4.8, 0.3,
        // 4).
        var b = Beside[direction];
        var flat = new Vector3(tile.X, 0f, tile.Z);
        AssertNear(flat + b.hand, hand.Position);
        AssertSameRotation(new Vector3(0f, b.yaw, 0f), hand.EulerAngles);
        AssertNear(flat + b.particles, particles.Position);
        AssertSameRotation(new Vector3(-90f, b.pYaw, 90f), particles.EulerAngles);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    private static void AssertSameRotation(Vector3 expectedEuler, Vector3 actualEuler)
    {
        // Different Euler angles can describe one rotation, such as a yaw of 270 and of -90, so
        // quaternions are compared. The absolute value is needed because a quaternion and its
        // negative are the same rotation; 0.9999 allows a difference of about 1.6 degrees.
        float dot = MathF.Abs(Quaternion.Dot(Quat.Euler(expectedEuler), Quat.Euler(actualEuler)));
        Assert.True(dot > 0.9999f, $"expected {expectedEuler}, was {actualEuler}");
    }
}
