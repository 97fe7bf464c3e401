using System.Runtime.CompilerServices;
using Gravemarch.Engine;

namespace Gravemarch.Game.Tests;

internal static class TestGame
{
    // Runs made by these tests without naming a game play Gravemarch.
    [ModuleInitializer]
    internal static void UseGravemarch() => RuntimeOptions.UseGameByDefault(GravemarchGame.Instance);
}
