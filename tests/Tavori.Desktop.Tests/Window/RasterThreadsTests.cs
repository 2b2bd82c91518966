/*
 * Checks the thread count at two levels. The theory runs RasterThreads.Choose against a dictionary
 * in place of the environment; the fact starts real windows and counts their rasteriser threads
 * through /proc, so it needs Linux.
 */
namespace Tavori.Desktop.Tests.Window;

/// <summary>
/// The software rasteriser draws with three threads (fewer on a smaller machine) unless the user chose a count:
/// seen in the window's own threads, which Mesa names llvmpipe-0, llvmpipe-1, ...
/// </summary>
public class RasterThreadsTests(XServer x) : IClassFixture<XServer>
{
    [Theory]
    [InlineData(null, 15, "3")]
    [InlineData(null, 2, "2")]
    [InlineData("8", 15, null)]
    [InlineData("", 15, null)]     // set, though empty: the user's
    public void The_count_is_set_only_when_the_user_has_none(string? users, int processors, string? set)
    {
        var env = new Dictionary<string, string>();
        if (users != null) env[RasterThreads.Variable] = users;
        // The result is the value Choose set, or null when it left the user's alone; 15 processors
        // give "3", 2 give "2".
        var chosen = RasterThreads.Choose(n => env.GetValueOrDefault(n), (n, v) => env[n] = v, processors);
        Assert.Equal(set, chosen);
        Assert.Equal(set ?? users, env[RasterThreads.Variable]);
    }

    [Fact]
    public void The_window_draws_with_three_rasteriser_threads_or_the_users_count()
    {
        using (var run = DesktopRun.StartWithout(x, [RasterThreads.Variable], "--scene", StartScene.Scene))
        {
            // Waits for a drawn frame, so the count is not taken while the window is still
            // starting.
            run.WaitForState(s => s.Drawn > 0);
            Assert.Equal(Math.Min(3, Environment.ProcessorCount), Rasterisers(run));
        }
        var folder = Directory.CreateTempSubdirectory("tavori-window-").FullName;
        try
        {
            // Declared inside the try, so the run is disposed before the finally block deletes its
            // folder. Two differs from the default wherever there are three or more processors.
            using var run = DesktopRun.StartOn(x, folder, new Dictionary<string, string> { [RasterThreads.Variable] = "2" }, "--scene", StartScene.Scene);
            run.WaitForState(s => s.Drawn > 0);
            Assert.Equal(2, Rasterisers(run));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Each directory under task is one thread, and its comm file holds the thread's name; the
    /// prefix match accepts any number after it.
    /// </summary>
    private static int Rasterisers(DesktopRun run) =>
        Directory.GetDirectories($"/proc/{run.Process.Id}/task")
            .Count(t => File.ReadAllText(Path.Combine(t, "comm")).StartsWith("llvmpipe-", StringComparison.Ordinal));
}
