/*
 * Adds the game's static reset to TestWorld.ResetStatics when the module loads.
 */
using System.Runtime.CompilerServices;

namespace Shiftwood.Game.Tests;

internal static class TestSetup
{
    [ModuleInitializer]
    internal static void Init() => TestWorld.ResetStatics += GameStatics.ResetForTests;
}
