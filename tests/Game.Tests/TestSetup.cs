using System.Runtime.CompilerServices;

namespace Shiftwood.Game.Tests;

internal static class TestSetup
{
    [ModuleInitializer]
    internal static void Init()
    {
        TestWorld.ResetStatics += GameStatics.ResetForTests;
        // A shipped scene started on its own plays as it does after the splash, as in the game.
        TestWorld.StartingOnShippedScene += static (_, scene) => PersistentObjects.CreateBeforeStartingOn(scene);
    }
}
