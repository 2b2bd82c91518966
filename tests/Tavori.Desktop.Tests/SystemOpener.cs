using System.Runtime.CompilerServices;
using Tavori.Desktop;

namespace Tavori.Desktop.Tests;

/// <summary>Files opened in these tests' own process are opened as the window opens them (Program.cs).</summary>
internal static class SystemOpener
{
    [ModuleInitializer]
    internal static void Install() => LinuxFileOpener.Install();
}
