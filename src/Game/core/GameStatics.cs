namespace Shiftwood.Game;

/// <summary>
/// The one path that puts the game's class-level state back to a fresh process: the bus, the game
/// manager's flags, the stores' class state and every other static field a type keeps. Tests call
/// it before each world; GameStaticsTests fails when a static field of the game is left out.
/// </summary>
public static class GameStatics
{
    public static void ResetForTests()
    {
        EventManager.ResetForTests();
        Saving.ResetForTests();
        AchievementManager.ResetForTests();
        GodMode.ResetForTests();
        Player.ResetStopSoundForTests();
        GameManager.ResetForTests();
        DragTiles.ResetForTests();
        Player.ResetForTests();
        TapOnThings.ResetForTests();
        TwistRotateTiles.ResetForTests();
        WaterAudioController.ResetForTests();
        DropletSound.ResetForTests();
        Enemy.ResetForTests();
        BossController.ResetForTests();
        Pauk.ResetForTests();
        Level4_1Controller.ResetForTests();
        PlayerGamepadControlls.ResetForTests();
    }
}
