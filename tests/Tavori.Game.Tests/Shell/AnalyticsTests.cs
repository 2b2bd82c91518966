/*
 * Follows AnalyticsLib from its start-up check to its two outputs, the game log and a file of one
 * JSON object per line in the data folder. The check runs on a worker and its answer is taken up
 * by the loop, so the tests call JoinAnalytics to wait for the worker and then run a frame to
 * deliver the result. They cover the normal path, the file's size limit, a game without a data
 * folder, and a folder that cannot be written. In that last case the events still reach the log
 * and one cause gives one error.
 */
using Tavori.Engine;
using System.Text.Json;

namespace Tavori.Game.Tests.Shell;

public class AnalyticsTests
{
    [Fact]
    public void The_check_result_and_app_open_arrive_on_the_loop_and_events_go_to_file_and_log()
    {
        var folder = Directory.CreateTempSubdirectory("tavori-analytics-").FullName;
        try
        {
            var game = TestGame.Start(dataFolder: folder);
            ShellFixture.JoinAnalytics();
            // Finished on the worker, but not yet seen by the game.
            Assert.Equal(AnalyticsLib.DependencyStatus.UnavailableOther, AnalyticsLib.mDependencySts);
            Assert.DoesNotContain("[Analytics] app_open", game.Log);
            // This frame delivers the answer: the status changes and app_open is sent, ahead of
            // the events below.
            game.RunFrames(1);
            Assert.Equal(AnalyticsLib.DependencyStatus.Available, AnalyticsLib.mDependencySts);

            AnalyticsLib.TavoriLevel("MASTER");
            AnalyticsLib.Round(3);
            AnalyticsLib.WinLose(1);
            var expected = new[] { "app_open", "tavori_lv_MASTER", "round_3", "winlose_1" };
            Assert.Equal(expected.Select(e => "[Analytics] " + e), game.Log.Where(l => l.StartsWith("[Analytics]")));

            var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsLib.FILE_NAME));
            Assert.Equal(expected, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
            // The four events come from one run, so they must share one session value.
            var sessions = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("session").GetString()).Distinct();
            Assert.Single(sessions);
        }
        finally
        {
            ShellFixture.DeleteFolder(folder);
        }
    }

    [Fact]
    public void The_event_file_stays_within_its_limit_keeping_the_full_one_as_the_older()
    {
        var folder = Directory.CreateTempSubdirectory("tavori-analytics-").FullName;
        try
        {
            var game = TestGame.Start(dataFolder: folder);
            ShellFixture.JoinAnalytics();
            game.RunFrames(1);
            game.Host.Services.Log.Capacity = 10;
            // About 2.5 MB of events: a long life of play, more than both files hold.
            for (int i = 0; i < 30000; i++) AnalyticsLib.Round(i);
            AnalyticsLib.ResetStatics();

            var file = Path.Combine(folder, AnalyticsLib.FILE_NAME);
            Assert.InRange(new FileInfo(file).Length, 1, AppendFile.DefaultLimit);
            // The full file is set aside when the next line would not fit, so it ends within one
            // line of the limit. The 200 bytes leave room for that line, which averages a little
            // over 80 bytes here.
            Assert.InRange(new FileInfo(file + ".1").Length, AppendFile.DefaultLimit - 200, AppendFile.DefaultLimit);
            var events = File.ReadAllLines(file + ".1").Concat(File.ReadAllLines(file))
                .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
            // Whole lines, the newest kept, in order, up to the last.
            Assert.Equal(Enumerable.Range(30000 - events.Count, events.Count).Select(i => "round_" + i), events);
            // Fewer than 30000 proves that old events were dropped, so the files were rotated more
            // than once.
            Assert.InRange(events.Count, 10000, 29999);
            Assert.Equal([AnalyticsLib.FILE_NAME, AnalyticsLib.FILE_NAME + ".1"],
                Directory.GetFiles(folder, "analytics*").Select(Path.GetFileName).Order());
            Assert.Empty(game.Host.Services.Log.Errors);
        }
        finally
        {
            ShellFixture.DeleteFolder(folder);
        }
    }

    [Fact]
    public void Without_a_data_folder_events_reach_the_log_only()
    {
        // No data folder is given, which counts as a valid setup: app_open is still sent and no
        // error is logged.
        var game = TestGame.Start();
        ShellFixture.JoinAnalytics();
        game.RunFrames(1);
        AnalyticsLib.FreeCellHint();
        Assert.Contains("[Analytics] app_open", game.Log);
        Assert.Contains("[Analytics] freecell_hint", game.Log);
        Assert.Empty(game.Host.Services.Log.Errors);
    }

    [Fact]
    public void An_unusable_sink_gives_one_error_and_the_game_runs_on()
    {
        var blocker = Path.GetTempFileName();     // a file where the data folder should be
        try
        {
            var game = ShellFixture.StartSettled(prefs: null);
            ShellFixture.JoinAnalytics();        // the start-up check, finished and seen
            game.RunFrames(1);
            // A folder cannot be created beneath a regular file, so the check and the later writes
            // all fail for this one reason.
            game.Host.Services.DataFolder = Path.Combine(blocker, "sub");
            // The check runs again against the new folder. The start-up check was finished and
            // seen first, so its answer cannot be mistaken for this one.
            AnalyticsLib.Init();
            ShellFixture.JoinAnalytics();
            game.RunFrames(1);
            Assert.NotEqual(AnalyticsLib.DependencyStatus.Available, AnalyticsLib.mDependencySts);
            var error = Assert.Single(game.Host.Services.Log.Errors);
            Assert.StartsWith("Could not resolve all analytics dependencies: Unavailable", error);

            // Events sent after the failed check must still reach the log.
            AnalyticsLib.TavoriStart();
            AnalyticsLib.TavoriHint();
            Assert.Contains("[Analytics] tavori_start", game.Log);
            Assert.Contains("[Analytics] tavori_hint", game.Log);
            // The writes that fail for the same cause add no error of their own.
            Assert.Single(game.Host.Services.Log.Errors);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    // Each order in which the check and a failing write can meet the one cause logs it once.
    [Theory]
    [InlineData("check fails, then events", "Could not resolve all analytics dependencies: Unavailable")]
    [InlineData("event fails before the check answers, then the check fails", "Could not resolve all analytics dependencies: Unavailable")]
    [InlineData("check passes, then the sink breaks", "[Analytics] cannot write events: ")]
    public void One_cause_of_unwritable_events_gives_one_error_line(string order, string expected)
    {
        var blocker = Path.GetTempFileName();     // a file where the data folder should be
        var folder = Directory.CreateTempSubdirectory("tavori-analytics-").FullName;
        try
        {
            var game = ShellFixture.StartSettled(prefs: null);
            ShellFixture.JoinAnalytics();
            game.RunFrames(1);
            var blocked = Path.Combine(blocker, "sub");
            // The opening words of the order text choose the path, so they must match the cases
            // above. Where the check is to pass it gets a writable folder, otherwise the blocked
            // one from the start.
            game.Host.Services.DataFolder = order.StartsWith("check passes") ? folder : blocked;
            AnalyticsLib.Init();
            ShellFixture.JoinAnalytics();
            if (order.StartsWith("event fails")) AnalyticsLib.TavoriStart();   // before the answer reaches the loop
            game.RunFrames(1);
            // The sink breaks only after the check has passed, so the first failing write has to
            // report the cause itself.
            if (order.StartsWith("check passes")) game.Host.Services.DataFolder = blocked;

            AnalyticsLib.TavoriHint();
            AnalyticsLib.Round(1);
            // Events are sent on both sides of this frame, so a repeated error would show whether
            // it came at once or a frame later.
            game.RunFrames(1);
            AnalyticsLib.WinLose(0);

            // In the second case the write fails before the answer arrives, yet the one line is
            // the check's: the failed write leaves the report to it.
            var error = Assert.Single(game.Host.Services.Log.Errors);
            Assert.StartsWith(expected, error);
            Assert.Contains("[Analytics] winlose_0", game.Log);
        }
        finally
        {
            File.Delete(blocker);
            ShellFixture.DeleteFolder(folder);
        }
    }
}
