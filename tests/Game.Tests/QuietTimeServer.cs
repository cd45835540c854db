using System.Runtime.CompilerServices;

namespace SmashHeat.Game.Tests;

/// <summary>
/// The daily bonus asks a public web server by default; tests ask a dead local port instead,
/// so a networked machine pays no surprise bonus in the middle of a test.
/// </summary>
internal static class QuietTimeServer
{
    public const string Address = "http://127.0.0.1:9/";

    [ModuleInitializer]
    internal static void Install() => TimeChecker.DefaultServer = Address;
}
