namespace Shiftwood.Game;

/// <summary>
/// The one path that puts the game's class-level state back to a fresh process: the bus and, as
/// they are added, the game manager's flags and the stores' class state. Tests call it before each world.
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
    }
}
