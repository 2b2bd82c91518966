/*
 * Turns button codes and tile taps into moves of the match, and shows the outcome of a decided
 * round. OnButtonClick routes each code to a handler, which changes fields, starts an animation
 * and calls After; the mode machine then holds in ANIM until animations end and steps on to the
 * named mode. Moves on the table need WAIT in mMode[0] and a live turn. The computer's turn comes
 * through the same OnButtonClick, OnClickNum and Trash, so a rule changed here changes for both
 * players.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

// The controls: every button code, the take of the opponent's discard, the discard, the hint,
// the display of a decided round and the answers of the confirmation panel.
public sealed partial class Tavori
{
    /// <summary>A turn is live: a tile is in play and the round is not decided.</summary>
    private bool LiveTurn => Numbers.pCurrNum is { IsDestroyed: false } && mWinner < 0;

    /// <summary>
    /// Codes below 20 hold the player in the tens and the cell, counted from 1, in the units, with
    /// unit 0 for a discard: 14 is player index 1 on cell index 3, and 10 is that player's discard.
    /// </summary>
    public void OnButtonClick(int n)
    {
        if (AnimCtrl.IsPlaying) return;
        // The person's own buttons; cells sound when their tile lands (or is refused), levels with their punch.
        if (n is 0 or >= 20 and <= 22 or 98 or 99) SoundCtrl.Play(SoundCtrl.SE_BUTTON);
        // Kept so that OnYesNoButtonDown can tell which question, 20 or 21, is being answered.
        mMenuMode = n;
        switch (n)
        {
            case 0:
            case 10:
                if (mMode[0] == MODE.WAIT && LiveTurn && n / 10 == mPlayer) Trash();
                break;
            case >= 1 and <= 9:
            case >= 11 and <= 19:
                Place(n);
                break;
            case 20:
                mYesNo.Panel(this, true, "Quit Game?");
                break;
            case 21:
                AnalyticsLib.TavoriNewGame();
                mYesNo.Panel(this, true, "New Game?");
                break;
            case 22:
                Hint();
                break;
            case >= 30 and <= 34:
                ChooseLevel(n - 30);
                break;
            case 98:
                RoundConfirmed();
                break;
            case 99:
                MatchClosed();
                break;
        }
    }

    private void Place(int n)
    {
        int cell = n % 10 - 1;
        if (mMode[0] != MODE.WAIT || !LiveTurn) return;
        if (n / 10 != mPlayer) return;
        // mPutCurr was filled by StepDraw for the tile in play. A refused cell leaves the mode at
        // WAIT, so the same player may try another.
        if (Numbers.pNums[mPlayer][cell] != null || !mPutCurr.Contains(cell))
        {
            SoundCtrl.Play(SoundCtrl.SE_REFUSE);
            return;
        }
        StatsMove();
        // DropMove takes the cell counted from 1, unlike the zero-based index used above.
        Numbers.DropMove(mPlayer, n % 10);
        foreach (var s in mSelectOk[mPlayer]) StopEffect(s);
        if (mTrashNum != null) StopEffect(mTrashNum.Select);
        After(MODE.TURN_END);
        mExplain?.Close();
    }

    /// <summary>
    /// Takes the opponent's last discard in place of the current tile; returns 0 when taken and -1
    /// when refused. The running highlight serves as the permission: StepDraw lights it only if the
    /// tile has a place and the player has a discard left.
    /// </summary>
    public int OnClickNum(Num num, PointerEvent? ped)
    {
        if (mMode[0] != MODE.WAIT || !LiveTurn) return -1;
        if (num != mTrashNum || !EffectPlaying(num.Select)) return -1;
        var curr = Numbers.pCurrNum!;
        StatsMove();
        AnimCtrl.Play(AnimCtrl.ACT.NUM_PON, new object[] { curr.Node, num.Node, pSuteBase[mPlayer], pDrawBase });
        // The swap costs the taker one discard and gives the opponent one back, so the sum stays
        // the same: 5 and 4 become 4 and 5.
        Numbers.pTrashCnt[mPlayer] -= 1;
        Numbers.pTrashCnt[1 - mPlayer] += 1;
        for (int p = 0; p < mTrashText.Length; p++) mTrashText[p].Value = Numbers.pTrashCnt[p].ToString();
        foreach (var s in mSelectOk[mPlayer]) StopEffect(s);
        StopEffect(num.Select);
        // TRASH_UP rather than PLAYER: the same player goes on without a new tile or a turn
        // counted, and the top of the opponent's pile is looked up afresh.
        After(MODE.TRASH_UP);
        mExplain?.Close();
        return 0;
    }

    public void OnDragNum(Num num, PointerEvent? ped, int type)
    {
    }

    /// <summary>Only the opponent's last discard, while a tap would take it.</summary>
    public bool TileOffered(Num num) =>
        num == mTrashNum && mMode[0] == MODE.WAIT && LiveTurn && EffectPlaying(num.Select);

    /// <summary>Discards the current tile of the player to move; with no discards left that player loses the round.</summary>
    public void Trash()
    {
        mExplain?.Close();
        StatsMove();
        foreach (var s in mSelectOk[mPlayer]) StopEffect(s);
        if (mTrashNum != null) StopEffect(mTrashNum.Select);
        Numbers.pTrashCnt[mPlayer] -= 1;
        // Tested after the decrement: 1 falls to 0 and the discard goes through, 0 falls to -1 and
        // the round is lost. ForcedTrash reads the negative count afterwards to leave out its
        // notice.
        if (Numbers.pTrashCnt[mPlayer] >= 0)
        {
            After(MODE.PLAYER);
            AnimCtrl.Play(AnimCtrl.ACT.NUM_SUTEPAI, new object[] { Numbers.pCurrNum!.Node, pSuteBase[mPlayer] });
            mTrashText[mPlayer].Value = Numbers.pTrashCnt[mPlayer].ToString();
        }
        else
        {
            WinLoseDisp(1 - mPlayer, false);
            After(MODE.ROUND_END);
        }
    }

    /// <summary>A round is decided: result panels, messages, a trophy, fireworks for player 1.</summary>
    public void WinLoseDisp(int winner, bool fireworks)
    {
        // From here LiveTurn is false, which blocks further moves until StepInit sets the winner
        // back to -1.
        mWinner = winner;
        mLoser = 1 - winner;

        OpenStatus(mWinner, STATUS_WIN, TBL_MSG[5], TBL_MSG[2]);
        // Lights the first trophy still hidden, so the number lit follows the rounds won until
        // InitGame hides them.
        foreach (var trophy in mTrophyTr[mWinner].Children)
        {
            if (trophy.ActiveSelf) continue;
            trophy.SetActive(true);
            break;
        }
        AnimCtrl.Play(AnimCtrl.ACT.STATUS_OPEN, new object[] { mStatusTr[mWinner] });

        OpenStatus(mLoser, STATUS_LOSE, TBL_MSG[6], TBL_MSG[3]);
        AnimCtrl.Play(AnimCtrl.ACT.STATUS_OPEN, new object[] { mStatusTr[mLoser] });

        SoundCtrl.Play(winner == 0 ? SoundCtrl.SE_ROUND_WIN : SoundCtrl.SE_ROUND_LOSE);
        if (winner == 0 && fireworks)
        {
            mFireWorksPart.Node.SetActive(true);
            mFireWorksPart.Play(true);
            SoundCtrl.Play(SoundCtrl.SE_FIREWORKS);
        }
    }

    private void OpenStatus(int p, Rgba colour, string status, string msg)
    {
        mStatusTr[p].SetActive(true);
        mStatusTr[p].LocalScale = Vector3.Zero;
        mStatusImg[p].Color = colour;
        mStatusText[p].Value = status;
        mMsgText[p].Value = msg;
        mMsgEffect[p].Replay();
    }

    private void Hint()
    {
        if (mWinner >= 0 || mPlayer != 0 || mMode[0] != MODE.WAIT || !LiveTurn) return;
        var curr = Numbers.pCurrNum!;
        // 1 to 9 names a cell for the current tile, -1 means take the discard, and 0 means there
        // is nothing to recommend.
        int advice = 0;
        float rate = 0;
        Decision? currNote = null, pileNote = null;
        if (mPutCurr.Count > 0)
        {
            // The hint reasons at level 2 whatever level the match is played at. pDecision is read
            // right after each call, before the next call to Logic.
            advice = Numbers.Logic(0, curr, out rate, 2);
            currNote = Numbers.pDecision;
        }
        if (mTrashNum != null && mPutTrash.Count > 0 && curr.Number != Numbers.NUM_KIND)
        {
            Numbers.Logic(0, mTrashNum, out float trashRate, 2);
            pileNote = Numbers.pDecision;
            // Strictly greater, so a tie keeps the current tile; with no place for that tile, rate
            // is still 0 and the discard must beat 0.
            if (trashRate > rate) advice = -1;
        }
        mExplain?.ShowHint(new HintNote
        {
            Hand = Face.Of(curr),
            Curr = currNote,
            Pile = mTrashNum != null && mPutTrash.Count > 0 ? Face.Of(mTrashNum) : null,
            PileDecision = pileNote,
            Advice = advice,
        });
        AnalyticsLib.TavoriHint();
        if (advice == 0)
        {
            AnimCtrl.Play(AnimCtrl.ACT.HINT_NO, new object[] { mNoHintCg });
            return;
        }

        // The sheet is cut in eighths: seven numbers to a row, two rows to a colour. Number 10 of
        // colour 1 gives column 9 % 7 = 2, offset 0.25, and row offset 0 + 2 * 0.25 = 0.5.
        var tile = advice < 0 ? mTrashNum! : curr;
        int n = tile.Number, c = tile.Color;
        mCardMat.Sprite = Sprite.OffsetScale(CardTexture(),
            ((n - 1) % 7) * 0.125f, (1 - n / 8) * 0.125f + (3 - c) * 0.25f, 0.125f, 0.125f);

        var hint = mHintPart.Node;
        hint.SetActive(true);
        var at = advice > 0 ? mSelectOk[0][advice - 1].Node.Position : mTrashNum!.Node.Position;
        hint.Position = new Vector3(at.X, at.Y, 300);
        // World scale of one card; the picture's rectangle is one unit square.
        var ps = hint.Parent?.WorldScale ?? Vector3.One;
        // Dividing by the parent's scale cancels it, so the picture keeps a card's size: under a
        // parent scaled by 2 the local scale is halved.
        float rate2 = GameCtrl.mScreenRate;
        hint.LocalScale = new Vector3(rate2 * Num.CARD_W / ps.X, rate2 * Num.CARD_H / ps.Y, 1);
        mHintPart.Play(true);
        AnimCtrl.Play(AnimCtrl.ACT.HINT_ACTIVE, new object[] { hint });
    }

    private static string CardTexture()
    {
        var res = App.Host.Resources;
        return res.Contains("Images/TavoriCard") ? res.Load<SpriteSheet>("Images/TavoriCard").TexturePath : "Images/TavoriCard";
    }

    private void ChooseLevel(int level)
    {
        mTavoriLv = level;
        AnalyticsLib.TavoriLevel(TBL_LEVEL[mTavoriLv]);
        AnimCtrl.Play(AnimCtrl.ACT.LEVEL_BUTTON, new object[] { this, mLevelBtn[mTavoriLv] });
        // The machine only rests here; MenuButtonAnimComplete is what leads on to INIT.
        After(MODE.WAIT);
    }

    /// <summary>End of a level button's motion: the first round starts once the level panel has closed.</summary>
    public void MenuButtonAnimComplete()
    {
        After(MODE.INIT);
        mSelLevel.SelLevelClose();
    }

    private void RoundConfirmed()
    {
        if (mWinner == 0 && GameCtrl.HasShell) GameCtrl.gc.AdInterShow();
        mRoundCnt += 1;
        AnalyticsLib.Round(mRoundCnt);
        // Counted after the increment: with three rounds, 1 and 2 lead to another round and 3 ends
        // the match.
        if (mRoundCnt < ROUND_MAX)
        {
            After(MODE.INIT);
            mDialog.DialogClose(new[] { -1, -1 });
            return;
        }
        AnalyticsLib.WinLose(mWinner);
        // Total score decides the match, not rounds won; equal scores get no fireworks, just as
        // StatsRound books them as lost.
        if (mScore[0] > mScore[1])
        {
            mFireWorksPart.Node.SetActive(true);
            mFireWorksPart.Play(true);
            SoundCtrl.Play(SoundCtrl.SE_FIREWORKS);
            if (mScore[0] > 14999)
            {
                mPetalPart.Node.SetActive(true);
                mPetalPart.Play(true);
            }
        }
        mDialog.DialogClose(mScore);
        After(MODE.WAIT);
    }

    private void MatchClosed()
    {
        // Only the shown match panel can be closed: a stray 99 would store the high score mid-match.
        if (!mWinLose.Node.ActiveSelf) return;
        mCoinPart.Node.SetActive(false);
        mPetalPart.Node.SetActive(false);
        mFireWorksPart.Node.SetActive(false);
        mWinLose.WinLoseClose();
        // OVER is the step that saves player 1's score if it beats the stored high score.
        After(MODE.OVER);
    }

    public void OnYesNoButtonDown(int n)
    {
        if (n <= 0) return;
        // InitGame books a match still being counted as abandoned before it clears the scores.
        if (mMenuMode == 21) InitGame();
        else if (mMenuMode == 20) GameCtrl.GoScene(GameCtrl.Scenes.TITLE);
    }
}
