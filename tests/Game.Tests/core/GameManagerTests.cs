/*
 * Checks how the game manager sets up stored preferences, mirrors progress into static fields,
 * follows bus events and stays the only instance across scenes. Each test builds its own world,
 * stores any starting preferences first and then creates the manager, because creation alone
 * already reads and converts them. Assertions then compare the store, the static copies, the log
 * and the handler counts. The instance, the flags and the event bus are static, so what a manager
 * leaves behind when destroyed is checked as well.
 */
namespace Shiftwood.Game.Tests.core;

public sealed class GameManagerTests
{
    /// <summary>
    /// PlayerPrefs is static and takes no world argument, so the new world is made current before
    /// anything is written. Callers create the manager afterwards, so that it finds these values.
    /// </summary>
    private static TestWorld WorldWithPrefs(params (string key, int value)[] ints)
    {
        var world = new TestWorld();
        world.Runtime.MakeCurrent();
        foreach (var (k, v) in ints) PlayerPrefs.SetInt(k, v);
        return world;
    }

    [Fact]
    public void First_launch_writes_the_defaults_and_sets_frame_rate_and_sleep()
    {
        using var world = new TestWorld();
        var gm = world.Create<GameManager>("GameManager");
        world.Step();

        Assert.Same(gm, GameManager.instance);
        Assert.Equal(1f, PlayerPrefs.GetFloat(PrefKeys.Volume));
        Assert.Equal(-1, PlayerPrefs.GetInt(PrefKeys.SoundOff));
        // The key check proves that the zero was really written; the value alone could not show
        // this if a missing key also reads as 0.
        Assert.True(PlayerPrefs.HasKey(PrefKeys.LevelProgress));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.LevelProgress));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.IsLevelUnlock));
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(Application.NeverSleep);
    }

    /// <summary>
    /// SoundOff doubles as the marker for the conversion: 0 and 1 are turned into a volume and
    /// replaced by -1, and -1 then leaves the volume alone. In the first row 0.4 becomes 1, in the
    /// second it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0.4f, 1f, -1)]   // not muted in the old version: full volume
    [InlineData(1, 0.4f, 0f, -1)]   // muted in the old version: silence
    [InlineData(-1, 0.4f, 0.4f, -1)] // already converted: the player's volume stays
    [InlineData(7, 0.4f, 0.4f, 7)]  // an unknown value changes nothing
    public void The_old_mute_switch_becomes_the_volume_once(int soundOff, float volumeBefore, float volume, int soundOffAfter)
    {
        using var world = WorldWithPrefs((PrefKeys.SoundOff, soundOff));
        PlayerPrefs.SetFloat(PrefKeys.Volume, volumeBefore);
        // No step follows, so the conversion has to happen while the component is being created.
        world.Create<GameManager>("GameManager");
        Assert.Equal(volume, PlayerPrefs.GetFloat(PrefKeys.Volume));
        Assert.Equal(soundOffAfter, PlayerPrefs.GetInt(PrefKeys.SoundOff));

        // The player moves the slider; a later start-up must not undo it.
        PlayerPrefs.SetFloat(PrefKeys.Volume, 0.25f);
        // In the first two rows the switch now holds -1, so another start must keep 0.25 and not
        // set 1 or 0 again.
        world.Create<GameManager>("GameManager (2)");
        Assert.Equal(0.25f, PlayerPrefs.GetFloat(PrefKeys.Volume));
        Assert.Equal(soundOffAfter, PlayerPrefs.GetInt(PrefKeys.SoundOff));
    }

    /// <summary>
    /// Both rows store progress 6 and unlock 1; only FirstTime differs. With 0 the stored progress
    /// is wiped to 0, with 1 it is read into the static fields unchanged.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)] // first launch: progress starts from nothing
    [InlineData(1, 6, 1)] // a returning player keeps the stored progress
    public void Progress_is_read_from_the_store_after_the_first_run_rule(int firstTime, int expectedProgress, int expectedUnlock)
    {
        using var world = WorldWithPrefs((PrefKeys.FirstTime, firstTime), (PrefKeys.LevelProgress, 6), (PrefKeys.IsLevelUnlock, 1));
        world.Create<GameManager>("GameManager");
        Assert.Equal(expectedProgress, GameManager.levelProgress);
        Assert.Equal(expectedUnlock, GameManager.isLevelUnlock);
        Assert.Equal(expectedProgress, PlayerPrefs.GetInt(PrefKeys.LevelProgress));
    }

    /// <summary>
    /// Both scenes carry a manager, as when a player moves on to a scene with its own copy. The
    /// first must survive the load and the newcomer must go.
    /// </summary>
    [Fact]
    public void A_second_game_manager_in_a_later_scene_removes_itself_and_the_first_keeps_its_subscriptions()
    {
        using var world = new TestWorld();
        world.AddScene("A", s => s.CreateGameObject("GameManager").AddComponent<GameManager>());
        world.AddScene("B", s => s.CreateGameObject("GameManager").AddComponent<GameManager>());
        world.Load("A");
        world.Step();
        var first = GameManager.instance!;
        Assert.NotNull(first);

        SceneManager.LoadScene("B");
        world.Step(3);

        Assert.Same(first, GameManager.instance);
        Assert.True(first.GameObject.IsAlive);
        Assert.Equal("B", world.ActiveScene.Name);
        // Inactive objects are included so that a duplicate that was merely switched off would
        // still be found.
        var all = EngineObject.FindObjectsOfType<GameManager>(includeInactive: true);
        Assert.Single(all);
        // A count of 2 would mean the duplicate stayed subscribed, and 0 that its removal took the
        // first one's handlers along. Firing the event then shows that the remaining handler
        // belongs to the first manager.
        Assert.Equal(1, EventManager.HandlerCount(nameof(EventManager.CinematicStartEvent)));
        Assert.Equal(1, EventManager.HandlerCount(nameof(EventManager.TilesMovedEvent)));
        EventManager.FireCinematicStartEvent(false);
        Assert.True(first.cinematic);
    }

    [Fact]
    public void SetLevelProgress_writes_the_store_and_the_copies()
    {
        using var world = new TestWorld();
        world.Create<GameManager>("GameManager");
        // Store and static copies are written together, so code reading either one sees the same
        // progress without a new start.
        GameManager.SetLevelProgress(5, 1);
        Assert.Equal(5, PlayerPrefs.GetInt(PrefKeys.LevelProgress));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.IsLevelUnlock));
        Assert.Equal(5, GameManager.levelProgress);
        Assert.Equal(1, GameManager.isLevelUnlock);
    }

    /// <summary>
    /// The start event gets the letterbox value and the end event its opposite, so the two rows
    /// cover both arguments for both events. The cinematic flag must depend on which event fired,
    /// not on its argument.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_flags_follow_the_bus(bool letterbox)
    {
        using var world = new TestWorld();
        var gm = world.Create<GameManager>("GameManager");
        world.Step();

        EventManager.FireCinematicStartEvent(letterbox);
        Assert.True(gm.cinematic);
        Assert.True(world.Logged("CIN START"));
        EventManager.FireCinematicEndEvent(!letterbox);
        Assert.False(gm.cinematic);
        Assert.True(world.Logged("CIN END"));

        // The handler only has to react to the event itself, so an empty tile list is enough to
        // raise the flag.
        EventManager.FireTilesMoveStartEvent(Array.Empty<GameObject>(), new Vector3[7], 1);
        Assert.True(GameManager.tilesMoving);
        EventManager.FireTilesMovedEvent(1);
        Assert.False(GameManager.tilesMoving);
    }

    /// <summary>
    /// The bus is static and would keep calling handlers of a dead object. Destruction is given one
    /// step before the instance and the four handler counts are checked.
    /// </summary>
    [Fact]
    public void A_destroyed_game_manager_leaves_the_bus()
    {
        using var world = new TestWorld();
        var gm = world.Create<GameManager>("GameManager");
        world.Step();
        EngineObject.Destroy(gm.GameObject);
        world.Step();
        Assert.Null(GameManager.instance);
        foreach (var e in new[] { nameof(EventManager.CinematicStartEvent), nameof(EventManager.CinematicEndEvent),
                     nameof(EventManager.TilesMoveStartEvent), nameof(EventManager.TilesMovedEvent) })
            Assert.Equal(0, EventManager.HandlerCount(e));
    }

    [Fact]
    public void Cloud_store_reports_are_logged_and_start_the_save_sync()
    {
        using var world = new TestWorld();
        world.Create<GameManager>("GameManager");
        world.Step();
        int syncs = 0;
        // The static hook is replaced by a counter, so the test sees the request for a sync
        // without running a real one.
        GameManager.CloudSync = () => syncs++;
        var cloud = (LocalCloudStore)Platform.CloudStore;
        cloud.RaiseKeysChanged("SaveData", "LevelProgress");
        cloud.RaiseInitialised(true);
        // Checked between the two reports, because a successful initialisation must not log the
        // failure text.
        Assert.False(world.Logged("Failed to synchronise in-memory keys and values."));
        cloud.RaiseInitialised(false);
        Assert.True(world.Logged("Changed KEYS SaveData"));
        Assert.True(world.Logged("Changed KEYS LevelProgress"));
        Assert.True(world.Logged("Failed to synchronise in-memory keys and values."));
        // The three reports together ask for exactly one sync.
        Assert.Equal(1, syncs);
    }

    /// <summary>
    /// A minimal text component that keeps what is written to it, so the test can read it back.
    /// </summary>
    private sealed class Label : Behaviour, ITextTarget
    {
        public string Text { get; set; } = "";
    }

    [Fact]
    public void The_LOG_text_shows_the_cinematic_flag_each_frame()
    {
        using var world = new TestWorld();
        // The label exists before the manager, so it can be found by its name when the manager
        // starts.
        var label = world.Create<Label>("LOG");
        world.Create<GameManager>("GameManager");
        world.Step();
        // The text is the plain C# form of the flag, hence the capital letter.
        Assert.Equal("False", label.Text);
        EventManager.FireCinematicStartEvent(true);
        world.Step();
        Assert.Equal("True", label.Text);
    }
}
