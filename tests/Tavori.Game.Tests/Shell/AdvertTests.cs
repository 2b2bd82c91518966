/*
 * Drives the house adverts through GameCtrl by stepping game time: interstitial requests, shows,
 * reloads and waits after failures, then the advert settings and the rewarded video. GameCtrl's
 * poll requests an interstitial at about 1 s and the load lands about 0.5 s later, so the run
 * lengths are picked to fall just before or after such moments. The tests read static state
 * (GameCtrl's counters and results, ShellFixture.Ads), so a game is started before any of it is
 * used. Advert events are queued and handled on the loop, which is why a frame is run between
 * raising one and checking its effect.
 */
using Tavori.Engine;

namespace Tavori.Game.Tests.Shell;

public class AdvertTests
{
    // Online start: the poll requests at about 1 s, the house advert has loaded by 2 s.
    private static TestGame Loaded()
    {
        var game = ShellFixture.StartSettled();
        game.RunFor(1.2f);
        Assert.True(GameCtrl.Interstitial!.IsLoaded());
        return game;
    }

    [Fact]
    public void With_nothing_loaded_a_show_checks_eleven_times_over_a_second_then_gives_up()
    {
        var game = ShellFixture.StartSettled(online: false);
        var checks = new List<int>();
        GameCtrl.gc.AdInterShow();
        for (int f = 0; f < 80; f++)
        {
            checks.Add(GameCtrl.InterReShowCount);
            game.RunFrames(1);
        }
        // Sampling starts before the first frame, so the first value is the 1 left by the check
        // made inside AdInterShow. The count climbs to 10 and the eleventh check puts it back to
        // 0. Distinct keeps first-seen order, so a 0 seen earlier would break the sequence.
        Assert.Equal(Enumerable.Range(1, 10).Append(0), checks.Distinct());
        Assert.Equal(0, GameCtrl.InterReShowCount);
        Assert.False(ShellFixture.Ads.Overlay.IsShowing);
    }

    [Fact]
    public void A_loaded_interstitial_shows_at_once_and_its_close_requests_the_next()
    {
        var game = Loaded();
        var first = GameCtrl.Interstitial!;
        GameCtrl.gc.AdInterShow();
        // Zero means the show succeeded on its first check and no retry is pending.
        Assert.Equal(0, GameCtrl.InterReShowCount);
        game.RunFrames(1);
        var overlay = game.Node("HouseAd");
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Equal("FreeCell", game.Text("GameName"));    // the title advertises a game

        // The advert covers the menu.
        game.Tap("StartTavori");
        // Long enough for a scene change to reach the log if the tap had got through to the menu.
        game.RunFor(0.6f);
        Assert.DoesNotContain(game.Log, l => l.StartsWith("GoScene"));

        game.Tap("HouseAdClose");
        Assert.False(overlay.ActiveSelf);
        game.RunFrames(1);                   // the closed event arrives on the next frame
        Assert.NotSame(first, GameCtrl.Interstitial);
        // One load from the start and one made by the close.
        Assert.Equal(2, ShellFixture.Ads.LoadCount);
        game.RunFor(0.6f);
        Assert.True(GameCtrl.Interstitial!.IsLoaded());
    }

    [Fact]
    public void Hundreds_of_adverts_shown_and_closed_leave_no_more_alive_than_one()
    {
        var game = Loaded();
        void ShowAndClose(int times)
        {
            for (int i = 0; i < times; i++)
            {
                GameCtrl.gc.AdInterShow();
                game.RunFrames(1);
                game.Tap("HouseAdClose");
                game.RunFor(0.6f);
                Assert.True(GameCtrl.Interstitial!.IsLoaded());
            }
        }
        // Ten rounds first, so that whatever is created once and then kept is already in the
        // baseline count.
        ShowAndClose(10);
        // The analytics check's task and the solver's jobs are part of what is reachable: finished and seen.
        void Idle()
        {
            ShellFixture.JoinAnalytics();
            Assert.True(SolverWorker.WaitIdle(TimeSpan.FromSeconds(30)));
            game.RunFrames(2);
        }
        // Both counts are taken after Idle, as a job still running or a result not yet seen by the
        // loop would change what is reachable.
        Idle();
        int before = Robustness.Reachable.Objects(game.Host);
        ShowAndClose(300);
        Idle();
        Assert.Equal(before, Robustness.Reachable.Objects(game.Host));
        // 1 load at the start, then one after each close: 1 + 10 + 300 = 311.
        Assert.Equal(311, ShellFixture.Ads.LoadCount);
    }

    [Fact]
    public void A_show_asked_while_loading_shows_when_the_load_lands()
    {
        var game = TestGame.Start();
        game.RunFor(1.05f);                  // the request has gone out
        Assert.False(GameCtrl.Interstitial!.IsLoaded());
        // The load lands at about 1.5 s, inside the second or so for which a show keeps checking,
        // so a later check finds it ready.
        GameCtrl.gc.AdInterShow();
        game.RunFor(0.6f);
        Assert.True(ShellFixture.Ads.Overlay.IsShowing);
        Assert.Equal(0, GameCtrl.InterReShowCount);
    }

    [Fact]
    public void A_new_request_destroys_the_old_advert_first()
    {
        var game = Loaded();
        var old = (HouseInterstitial)GameCtrl.Interstitial!;
        GameCtrl.gc.AdInterReq();
        Assert.Equal(HouseInterstitial.AdState.Destroyed, old.State);
        Assert.False(old.IsLoaded());
        // The show must not fall back on the destroyed advert, though it had been loaded.
        GameCtrl.gc.AdInterShow();            // the new one is still loading
        Assert.False(ShellFixture.Ads.Overlay.IsShowing);
    }

    [Fact]
    public void One_failed_load_starts_one_wait()
    {
        var game = TestGame.Start();
        // Set before the poll's first request, so that load fails too.
        ShellFixture.Ads.NoFill = true;
        game.RunFor(1.7f);                   // the poll's request at ~1 s fails 0.5 s later: wait A
        Assert.Equal(HouseInterstitial.AdState.Failed, ((HouseInterstitial)GameCtrl.Interstitial!).State);

        // Two requests in a row: the first advert is dropped unheard, only the second fails: wait B.
        GameCtrl.gc.AdInterReq();
        GameCtrl.gc.AdInterReq();
        Assert.Equal(3, ShellFixture.Ads.LoadCount);
        // The second request's load fails at about 2.2 s, and this run ends at about 2.3 s. NoFill
        // is lifted only then, so the loads started by the waits succeed.
        game.RunFor(0.6f);
        ShellFixture.Ads.NoFill = false;

        // Now at about 31.6 s: wait A, begun at about 1.5 s, has ended, and wait B, begun at about
        // 2.2 s, has not. The next 0.7 s passes B's end.
        game.RunFor(29.3f);
        Assert.Equal(4, ShellFixture.Ads.LoadCount);   // wait A, 30 s after its failure
        game.RunFor(0.7f);
        Assert.Equal(5, ShellFixture.Ads.LoadCount);   // wait B
        game.RunFor(40f);
        Assert.Equal(5, ShellFixture.Ads.LoadCount);   // and no third
        Assert.True(GameCtrl.Interstitial!.IsLoaded());
    }

    [Fact]
    public void The_wait_after_a_failure_repeats_until_the_network_is_up()
    {
        bool online = true;
        var game = TestGame.Start();
        // The delegate reads the local variable at each call, so the test can switch the network
        // on and off during the run.
        game.Host.Services.InternetReachable = () => online;
        game.RunFor(1.05f);
        Assert.Equal(1, ShellFixture.Ads.LoadCount);
        online = false;                      // the load fails offline: a wait starts
        game.RunFor(60.65f);                 // its checks at ~31.5 s and ~61.5 s find no network
        Assert.Equal(1, ShellFixture.Ads.LoadCount);
        online = true;
        game.RunFor(1f);                     // the poll finds the network back
        Assert.Equal(2, ShellFixture.Ads.LoadCount);
        // From about 62.7 s to 91.7 s, past the check at about 91.5 s. The wait makes its own
        // request even though the poll has already made one.
        game.RunFor(29f);                    // the wait's third check finds it too
        Assert.Equal(3, ShellFixture.Ads.LoadCount);
        // Two more wait periods with no further load show that the wait ended with its request.
        game.RunFor(60f);
        Assert.Equal(3, ShellFixture.Ads.LoadCount);
    }

    [Fact]
    public void The_request_names_the_settings_unit_and_test_devices()
    {
        var saved = AdSettings.FilePath;
        // The path is static, so it is set before the game starts and put back in the finally
        // block for the tests that follow.
        AdSettings.FilePath = AdSettings.BesideProgram;
        try
        {
            var game = Loaded();
            var settings = AdSettings.Parse(File.ReadAllText(AdSettings.BesideProgram))!;
            Assert.Equal(2, settings.TestDevices.Count);
            // A device id is 32 hexadecimal digits with capital letters.
            Assert.All(settings.TestDevices, d => Assert.Matches("^[0-9A-F]{32}$", d));
            Assert.NotEqual("", settings.InterstitialUnit);
            Assert.Equal(settings.TestDevices, ShellFixture.Ads.LastRequest!.TestDevices);
            Assert.Equal(settings.InterstitialUnit, GameCtrl.Interstitial!.AdUnit);
            Assert.Empty(game.Host.Services.Log.Errors);
        }
        finally
        {
            AdSettings.FilePath = saved;
        }
    }

    /// <summary>
    /// The cases are text that is not JSON, an object without the unit, and a device list holding a
    /// number instead of a string.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"testDevices\":[]}")]
    [InlineData("{\"interstitialUnit\":\"u\",\"testDevices\":[1]}")]
    public void An_unusable_settings_file_gives_one_error_and_no_settings(string text)
    {
        var saved = AdSettings.FilePath;
        var path = Path.GetTempFileName();
        File.WriteAllText(path, text);
        AdSettings.FilePath = path;
        try
        {
            var game = ShellFixture.StartSettled();
            Assert.Single(game.Host.Services.Log.Errors, e => e.StartsWith("[Ads]"));
            // The shared Defaults instance itself is expected, not a copy with equal values.
            Assert.Same(AdSettings.Defaults, GameCtrl.AdvertSettings);
        }
        finally
        {
            AdSettings.FilePath = saved;
            File.Delete(path);
        }
    }

    /// <summary>
    /// The result is 0 with no event, 2 once started, 3 once rewarded and 4 when closed without a
    /// reward. A reward outranks a close in either order: "SRC" stays at 3, and "SCR" goes from 4
    /// to 3.
    /// </summary>
    public static TheoryData<string, int> RewardRuns => new()
    {
        { "", 0 },
        { "S", 2 },
        { "SR", 3 },
        { "SRC", 3 },   // a reward earned before the close stays recorded
        { "SC", 4 },
        { "C", 4 },
        { "SCR", 3 },
    };

    [Theory, MemberData(nameof(RewardRuns))]
    public void Rewarded_video_events_set_the_result(string events, int result)
    {
        var game = ShellFixture.StartSettled();
        var video = ShellFixture.Ads.HouseReward;
        foreach (var e in events)
        {
            if (e == 'S') video.RaiseStarted();
            if (e == 'R') video.RaiseRewarded(new AdReward("coin", 1));
            if (e == 'C') video.RaiseClosed();
        }
        // The whole run of events is raised before this one frame, which must handle them all in
        // the order raised.
        game.RunFrames(1);
        Assert.Equal(result, GameCtrl.RewardRet);
        Assert.Equal(events.Count(c => c == 'S'), ShellFixture.Count(game, "RewardVideoStarted event received"));
        Assert.Equal(events.Count(c => c == 'R'), ShellFixture.Count(game, "RewardVideoRewarded event received"));
        Assert.Equal(events.Count(c => c == 'C'), ShellFixture.Count(game, "RewardVideoClosed event received"));
    }

    [Fact]
    public async Task Advert_events_from_a_worker_reach_the_game_on_the_next_frame()
    {
        var game = ShellFixture.StartSettled();
        var video = ShellFixture.Ads.HouseReward;
        // No managed thread has the id -1, so the last assertion fails if the handler is not
        // reached.
        int handledOn = -1;
        game.Host.Services.Log.Written += (_, line) =>
        {
            if (line == "RewardVideoStarted event received") handledOn = Environment.CurrentManagedThreadId;
        };
        await Task.Run(video.RaiseStarted);
        // Read after the await, because the test may resume on another thread, and the thread that
        // calls RunFrames is the one acting as the loop.
        int loopThread = Environment.CurrentManagedThreadId;
        Assert.Equal(0, GameCtrl.RewardRet);
        game.RunFrames(1);
        Assert.Equal(2, GameCtrl.RewardRet);
        Assert.Equal(loopThread, handledOn);
    }

    [Fact]
    public void A_rewarded_show_asks_then_gives_up_silently()
    {
        var game = ShellFixture.StartSettled();
        GameCtrl.gc.AdRewardShow();
        Assert.Equal(1, GameCtrl.RewardRet);
        // The first check is made inside the call, so the count is already 1. After giving up it
        // returns to 0, while the result stays at 1, the value for a show that was asked for.
        Assert.Equal(1, GameCtrl.RewardVideoReShowCount);
        game.RunFor(1.2f);
        Assert.Equal(0, GameCtrl.RewardVideoReShowCount);
        Assert.Equal(1, GameCtrl.RewardRet);
    }

    [Fact]
    public void A_failed_rewarded_video_logs_its_message_and_waits_for_the_network()
    {
        var game = ShellFixture.StartSettled();
        // The wait is a routine of the host, so it is seen as one more than this baseline and,
        // once it ends, as a return to it.
        int routines = game.Host.LiveRoutines;
        ShellFixture.Ads.HouseReward.RaiseFailed("no fill");
        game.RunFrames(1);
        Assert.Contains("RewardVideoFailedToLoad event received with message: no fill", game.Log);
        Assert.Equal(routines + 1, game.Host.LiveRoutines);
        game.RunFor(45.1f);
        Assert.Equal(routines, game.Host.LiveRoutines);
    }
}
