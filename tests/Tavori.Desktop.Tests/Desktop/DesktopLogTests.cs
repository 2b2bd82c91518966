/*
 * Checks the log file that the desktop services write, working on real files in a temporary folder
 * made for each test and deleted by Dispose. Both tests get their services from Create, which
 * parses a --data option naming that folder, then write through services.Log and read the results
 * back from disk. The link test must put its link in place before calling Create.
 */
using Tavori.Engine;

namespace Tavori.Desktop.Tests.Desktop;

/// <summary>The window's log file: bounded, never through a link, and never in the way of the game.</summary>
public sealed class DesktopLogTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tavori-desktop-log-").FullName;
    private string Folder => Path.Combine(_root, "data");
    private string LogPath => Path.Combine(Folder, "tavori.log");

    /// <summary>
    /// The data folder has to exist before Create runs, since one test places a link inside it
    /// first.
    /// </summary>
    public DesktopLogTests() => Directory.CreateDirectory(Folder);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private Services Create(out AppendFile? log)
    {
        // Console output is shared by the whole process, so both writers are remembered here and
        // put back even when Create throws.
        var console = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        try { return DesktopServices.Create(DesktopOptions.Parse(["--data", Folder]), out log); }
        finally
        {
            Console.SetOut(console.Out);
            Console.SetError(console.Error);
        }
    }

    [Fact]
    public void The_log_starts_afresh_at_its_limit_and_keeps_the_full_one_as_tavori_log_1()
    {
        var services = Create(out var file);
        var console = (Console.Out, Console.Error);
        Console.SetOut(TextWriter.Null);
        try
        {
            // Enough lines to pass the limit at least once; otherwise there would be no .1 file
            // and reading its length would throw.
            for (int i = 0; i < 30000; i++) services.Log.Info($"line {i} of a long session");
        }
        finally { Console.SetOut(console.Out); }
        file!.Dispose();

        Assert.InRange(new FileInfo(LogPath).Length, 1, DesktopServices.LogLimit);
        // The full file may end up to 200 bytes short of the limit, which leaves room for a last
        // line that no longer fitted.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, DesktopServices.LogLimit - 200, DesktopServices.LogLimit);
        Assert.EndsWith(" line 29999 of a long session", File.ReadAllLines(LogPath)[^1]);
        Assert.Equal(0, file.Dropped);
    }

    [Fact]
    public void A_link_where_the_log_goes_is_refused_and_the_file_it_points_at_is_left_alone()
    {
        var outside = Path.Combine(_root, "outside");
        File.WriteAllText(outside, "kept");
        File.CreateSymbolicLink(LogPath, outside);

        var services = Create(out var file);
        services.Log.Info("a line");

        Assert.Equal("kept", File.ReadAllText(outside));
        var error = Assert.Single(services.Log.Errors);
        Assert.StartsWith($"[Desktop] cannot use data folder {Folder}: ", error);
        Assert.EndsWith("the log goes to the console only", error);
        Assert.True(file!.Refused);
        Assert.Equal(PrefLoad.NoFile, ((FilePrefStore)services.Prefs).LoadResult);
    }
}
