/*
 * Builds a bare level around HouseLevelController for several expansion progress values and checks
 * what the hub shows, plays, reports and saves. Each HubStates row feeds one run of the theory:
 * the callback given to Level fills the controller's arrays with props, and the started controller
 * is then compared with the row. Expectations missing from the row, such as the visible levels and
 * the finale, are computed from the progress in the test body.
 */
using Shiftwood.Game.Tests.persistence;

namespace Shiftwood.Game.Tests.levels.controllers;

/// <summary>The expansion hub: the doors its progress opens and the unlock it plays once.</summary>
public sealed class HouseLevelControllerTests : LevelStageTestBase
{
    /// <summary>
    /// Progress reads as tens for the stage and units for whether its unlock was seen: 20 plays
    /// timeline 2 and is stored as 21, while 21 plays none and stays 21.
    /// </summary>
    public static TheoryData<int, int, int, int, int> HubStates => new()
    {
        // progress, timeline played (-1 none), doors opened, tree shown (-1 none), progress stored after
        { 0, 0, 0, -1, 1 },
        { 20, 2, 0, -1, 21 },
        { 21, -1, 3, 2, 21 },
        { 40, -1, 4, -1, 41 },
        { 41, -1, 4, 4, 41 },
        { 55, -1, 0, -1, 55 },
        { 50, -1, 0, -1, 51 },
    };

    [Theory]
    [MemberData(nameof(HubStates))]
    public void The_hub_opens_the_doors_its_progress_allows_and_plays_a_new_unlock_once(int p, int timeline, int doors, int tree, int stored)
    {
        using var world = Level(typeof(HouseLevelController), (s, c) =>
        {
            var h = (HouseLevelController)c;
            h.doorAnimators = Enumerable.Range(0, 4).Select(i => Anim(Prop(s, "Door" + i), "trigger_open")).ToArray();
            h.doorParticles = Enumerable.Range(0, 4).Select(i => Prop(s, "DoorParticles" + i, false)).ToArray();
            h.doorUnlockTimelines = Enumerable.Range(0, 4).Select(i => Prop(s, "Unlock" + i, false)).ToArray();
            h.levelClickColliders = Enumerable.Range(0, 4).Select(i => Prop(s, "Click" + i, false)).ToArray();
            h.vagoni = Enumerable.Range(0, 4).Select(i => Prop(s, "Wagon" + i, false)).ToArray();
            h.jelke = Enumerable.Range(0, 5).Select(i => Prop(s, "Tree" + i, false)).ToArray();
            h.endTrain = Prop(s, "EndTrain", false);
            h.mainTrain = Prop(s, "MainTrain");
            h.trainCollider = Prop(s, "TrainCollider").AddComponent<DinaTrainCollider>();
        }, expansion: p);

        var hub = world.Controller<HouseLevelController>();
        for (int i = 0; i < 4; i++)
        {
            // A timeline of -1 equals no index, so such a row requires all four unlocks to stay
            // inactive.
            Assert.Equal(i == timeline, hub.doorUnlockTimelines[i]!.ActiveSelf);
            Assert.Equal(i < doors, hub.doorAnimators[i]!.IsTriggerSet("trigger_open"));
            Assert.Equal(i < doors, hub.doorParticles[i]!.ActiveSelf);
            // Integer division picks the last visible level: 21 gives 2, so indexes 0 to 2 show;
            // 40 gives 4, capped at 3 because there are four entries. From 50 on none show.
            bool levelShown = p < 50 && i <= Math.Min(p / 10, 3);
            Assert.Equal(levelShown, hub.levelClickColliders[i]!.ActiveSelf);
            Assert.Equal(levelShown, hub.vagoni[i]!.ActiveSelf);
        }
        for (int i = 0; i < 5; i++) Assert.Equal(i == tree, hub.jelke[i]!.ActiveSelf);
        // Only an exact 40 is the finale; 41 already expects the ordinary train and no
        // achievement.
        bool finale = p == 40;
        Assert.Equal(finale, hub.endTrain!.ActiveSelf);
        Assert.Equal(!finale, hub.mainTrain!.ActiveSelf);
        Assert.Equal(finale, world.Audio.Recorded.Any(e => e.Event == "FinaleMenu"));
        Assert.Equal(finale, AchievementManager.GetAchievementProgress(AchievementIds.achievement_all_of_the_gifts) == 100);
        Assert.Equal(p is >= 40 and < 50, hub.trainCollider!.walkOut);
        Assert.Equal(stored, Saving.GetExpansionProgress());
        // Progress is logged divided by ten, so 21 must appear as 2.1; the invariant culture keeps
        // the decimal point on any machine.
        Assert.True(world.Logged((p / 10f).ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }
}
