using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Bingo.Match;

/// <summary>
/// A seeded match played twice the same way, once opening "Why?" after every computer turn and stepping
/// through every round's replay, once only moving the pointer over the same places: the match must not tell
/// the two apart.
/// </summary>
public class ExplainSameMatchTests
{
    /// <summary>Every random number drawn, with the frame it was drawn in.</summary>
    private sealed class RecordingRandom(IRandom inner, Host host) : IRandom
    {
        public readonly List<string> Draws = new();
        public int Range(int min, int max) => Note(inner.Range(min, max), $"int {min} {max}");
        public float Value() => Note(inner.Value(), "value");
        public float Range(float min, float max) => Note(inner.Range(min, max), $"real {min} {max}");
        public Guid NewUuid() => Note(inner.NewUuid(), "uuid");

        private T Note<T>(T v, string what)
        {
            Draws.Add($"{host.FrameCount} {what} {v}");
            return v;
        }
    }

    /// <summary>Writes down, each frame after the match's own step, what the match is doing.</summary>
    private sealed class MatchDiary : Component
    {
        public Tavori Ctl = null!;
        public readonly List<string> Frames = new();

        protected override void Update(float dt)
        {
            var c = Ctl;
            var d = c.mDialog;
            Frames.Add(string.Join(' ', Host.FrameCount, c.mMode[0], c.mMode[1], AnimCtrl.mSequences?.Count ?? 0, c.mPlayer,
                c.mTurnCnt, c.mRoundCnt, c.mWinner, c.mScore[0], c.mScore[1], Numbers.pTrashCnt[0], Numbers.pTrashCnt[1],
                Numbers.pCurrNum is { } t ? $"{t.Number}/{t.Color}" : "-", d.mBonusLine, d.Node.ActiveSelf,
                c.mMsgText[0].Value, c.mMsgText[1].Value, Numbers.mDebugStr.Length, Host.Services.Log.Lines.Count));
        }
    }

    private sealed record Played(List<string> Frames, List<string> Draws, List<string> Log, int[] Score, int Opened, int Replayed);

    private static Played Play(int level, int seed, bool explain)
    {
        var m = MatchRun.Start(seed);
        // The analytics start-up check finishes on a worker: let its one log line land before play starts.
        AnalyticsLib.CheckTask?.Wait();
        m.Game.RunFrames(1);
        var rnd = new RecordingRandom(m.Game.Host.Services.Random, m.Game.Host);
        m.Game.Host.Services.Random = rnd;
        var probe = new MatchDiary { Ctl = m.Ctl };
        m.Game.Path("GameCanvas").AddChild("MatchDiary").Add(probe);
        var ex = m.Ctl.mExplain!;
        int opened = 0, replayed = 0;

        // A press where the explanations are used; elsewhere the pointer only passes over the same spot.
        void Press(string path)
        {
            var at = m.Game.ScreenPointOf(m.Game.Path(path));
            if (explain)
            {
                m.Game.Tap(at);
                return;
            }
            var host = m.Game.Host;
            host.Pointer.Feed(at, false);
            host.Step(Host.FixedStep);
            host.Pointer.Feed(at, false);
            host.Step(Host.FixedStep);
        }

        // A key where the explanations are used; elsewhere the same frame passes without it.
        void KeyOr(Key key)
        {
            if (explain) m.Game.Host.Keyboard.Feed(key);
            m.Game.RunFrames(1);
        }

        m.ChooseLevel(level);
        OpponentTurn? explained = null;
        bool stepped = false;
        for (int guard = 0; guard < 400000; guard++)
        {
            if (m.AdShown) m.CloseAd();
            else if (m.PlayerTurn)
            {
                if (m.Ctl.mOpponentLog.Latest is { } turn && turn != explained)
                {
                    explained = turn;
                    // By the button and by Y, turn about.
                    bool byKey = turn.Turn % 4 < 2;
                    if (byKey) KeyOr(Key.Y); else Press(MatchRun.P2 + "/WhyBtn");
                    if (ex.OverlayOpen) opened++;
                    Assert.Equal(explain, ex.OverlayOpen);
                    if (byKey) KeyOr(Key.Y); else Press(MatchRun.P2 + "/WhyBtn");
                    Assert.False(ex.OverlayOpen);
                }
                m.PlayAdvised();
            }
            // The replay is stepped through while the dialog still counts up.
            else if (m.DialogOpen && !AnimCtrl.IsPlaying && m.Ctl.mDialog.Counting && !stepped)
            {
                stepped = true;
                Press("GameCanvas/Dialog/Panel/ReplayBtn");
                if (ex.ReplayOpen) replayed++;
                Assert.Equal(explain, ex.ReplayOpen);
                // Round 1 by the buttons, the later rounds by the arrows and Escape.
                bool byKey = m.Ctl.mRoundCnt > 0;
                for (int i = 1; i < m.Ctl.mOpponentLog.Turns.Count; i++)
                    if (byKey) KeyOr(Key.Right); else Press("GameCanvas/Replay/Panel/NextBtn");
                if (explain) Assert.Equal(m.Ctl.mOpponentLog.Turns.Count - 1, ex.ReplayAt);
                if (byKey) KeyOr(Key.Left); else Press("GameCanvas/Replay/Panel/PrevBtn");
                if (byKey) KeyOr(Key.Escape); else Press("GameCanvas/Replay/Panel/BackBtn");
                Assert.False(ex.ReplayOpen);
            }
            else if (m.DialogOpen && !AnimCtrl.IsPlaying && !m.Ctl.mDialog.Counting)
            {
                stepped = false;
                m.TapNode("GameCanvas/Dialog/Panel/OkBtn");
            }
            else if (m.MatchPanelOpen && !AnimCtrl.IsPlaying)
            {
                m.CloseMatchPanel();
                m.Game.RunUntil(() => m.Idle && !m.MatchPanelOpen);
                return new Played(probe.Frames, rnd.Draws, m.Game.Log.ToList(), (int[])m.Ctl.mScore.Clone(), opened, replayed);
            }
            else m.Game.RunFrames(1);
        }
        throw new InvalidOperationException("the match did not end");
    }

    [Theory]
    [InlineData(1, 31)]
    [InlineData(4, 32)]
    public void A_match_runs_the_same_with_and_without_the_explanations(int level, int seed)
    {
        var used = Play(level, seed, explain: true);
        var unused = Play(level, seed, explain: false);

        Assert.True(used.Opened >= 10, $"overlays opened: {used.Opened}");
        Assert.Equal(Tavori.ROUND_MAX, used.Replayed);
        Assert.Equal(0, unused.Opened);
        Assert.Equal(unused.Score, used.Score);
        Assert.Equal(unused.Draws, used.Draws);
        Assert.Equal(unused.Log, used.Log);
        Assert.Equal(unused.Frames.Count, used.Frames.Count);
        for (int i = 0; i < used.Frames.Count; i++) Assert.Equal(unused.Frames[i], used.Frames[i]);
    }
}
