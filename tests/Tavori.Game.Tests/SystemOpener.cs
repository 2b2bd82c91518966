using System.Runtime.CompilerServices;
using Tavori.Desktop;

namespace Tavori.Game.Tests;

/// <summary>Files opened in the tests' process are opened as the window opens them: a pipe in a file's place refused, not waited on.</summary>
internal static class SystemOpener
{
    [ModuleInitializer]
    internal static void Install() => LinuxFileOpener.Install();
}
