/*
 * Builds the tween sequences for the number-bingo match: tiles drawn, moved, discarded and taken,
 * the reel spin, the line marker and the panels. PlayMatch picks the motion by its ACT and reads
 * that motion's arguments from obj by position; the longer motions have their own methods. Steps
 * are either appended one after another or inserted at fixed seconds, and sounds outside a
 * callback play while the sequence is being built. Each motion ends through AppendLast or through
 * a callback that passes the sequence to Remove, and a new one needs such an end too.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

// The number-bingo match's entries of the animation catalogue.
public partial class AnimCtrl
{
    /// <summary>
    /// Sets built only when a case matched; for another ACT it returns with built and seq
    /// untouched. The casts are strict, so an obj entry of the wrong type or a missing one throws
    /// here, before the motion starts.
    /// </summary>
    static partial void PlayMatch(ACT type, object[] obj, Sequence seq, ref bool built)
    {
        switch (type)
        {
            case ACT.LEVEL_BUTTON:
            {
                var scene = (Tavori)obj[0];
                SoundCtrl.Play(SoundCtrl.SE_BUTTON);
                seq.Append(Tween.PunchScale(NodeOf(obj[1]), new Vector3(0.1f), 0.5f, 10, 1));
                AppendLast(seq, scene.MenuButtonAnimComplete);
                break;
            }
            case ACT.SLOT_START:
                SlotStart(seq, NodeOf(obj[0]).Require<SlotReel>(), (int)obj[1]);
                break;
            case ACT.LINE_BINGO:
            {
                var marker = NodeOf(obj[0]);
                // Convert accepts a boxed int as well as a boxed float, where a plain float cast
                // would throw on an int.
                float s = Convert.ToSingle(obj[1]);
                if (s > 0) SoundCtrl.Play(SoundCtrl.SE_BINGO);
                if (s > 0) seq.Append(Tween.PunchScale(marker, new Vector3(s, s, 0), 1f, 10, 1));
                // The wait is added even when s is 0 or less, so a silent marker still takes 1
                // second, against 2 seconds with the punch.
                seq.AppendInterval(1f);
                AppendLast(seq, null);
                break;
            }
            case ACT.NUM_DRAW:
                NumDraw(seq, NodeOf(obj[0]));
                break;
            case ACT.NUM_MOVE:
                NumMove(seq, NodeOf(obj[0]), NodeOf(obj[1]), (int)obj[2]);
                break;
            case ACT.NUM_SUTEPAI:
                NumSutepai(seq, NodeOf(obj[0]), NodeOf(obj[1]));
                break;
            case ACT.NUM_PON:
                NumPon(seq, NodeOf(obj[0]), NodeOf(obj[1]), NodeOf(obj[2]), NodeOf(obj[3]));
                break;
            case ACT.DIALOG_OPEN:
            {
                var d = (Dialog)obj[0];
                AppendOpen(seq, NodeOf(obj[1]));
                // The flag tells the owner which motion ended: true for open, false for close. The
                // other panels below follow the same pattern, with the owner in obj[0] and the
                // panel in obj[1].
                AppendLast(seq, () => d.DialogAnimComplete(true));
                break;
            }
            case ACT.DIALOG_CLOSE:
            {
                var d = (Dialog)obj[0];
                AppendClose(seq, NodeOf(obj[1]));
                AppendLast(seq, () => d.DialogAnimComplete(false));
                break;
            }
            case ACT.WINLOSE_OPEN:
            {
                var w = (WinLose)obj[0];
                AppendOpen(seq, NodeOf(obj[1]));
                AppendLast(seq, () => w.WinLoseAnimComplete(true));
                break;
            }
            case ACT.WINLOSE_CLOSE:
            {
                var w = (WinLose)obj[0];
                AppendClose(seq, NodeOf(obj[1]));
                AppendLast(seq, () => w.WinLoseAnimComplete(false));
                break;
            }
            case ACT.SELLV_OPEN:
            {
                var p = (SelLevel)obj[0];
                AppendOpen(seq, NodeOf(obj[1]));
                AppendLast(seq, () => p.SelLevelAnimComplete(true));
                break;
            }
            case ACT.SELLV_CLOSE:
            {
                var p = (SelLevel)obj[0];
                AppendClose(seq, NodeOf(obj[1]));
                AppendLast(seq, () => p.SelLevelAnimComplete(false));
                break;
            }
            case ACT.STATUS_OPEN:
            {
                var panel = NodeOf(obj[0]);
                // Grows from whatever scale the panel has now, so the caller must have shrunk it
                // first for the growth to show. Here obj[0] is the panel itself and no owner is
                // told of the end.
                seq.Append(Tween.Scale(panel, Vector3.One, 0.8f).SetEase(Ease.InQuad));
                seq.Append(Tween.PunchScale(panel, new Vector3(0.1f), 0.8f, 6, 1).SetEase(Ease.Linear));
                AppendLast(seq, null);
                break;
            }
            default:
                return;
        }
        built = true;
    }

    /// <summary>Scale in from 0 and a punch: the open motion of every match panel.</summary>
    private static void SlotStart(Sequence seq, SlotReel sl, int c)
    {
        // Scroll dips to -0.2, runs up to c, goes n further with an overshoot of 0.4, and settles
        // back on c + n. With c = 4 and n = 8 it passes 4, reaches 12.4 and rests at 12.
        int n = sl.ReelCnt;
        void Set(float v) => sl.Scroll = v;
        seq.AppendInterval(1.5f);
        seq.Append(Tween.Float(0f, -0.2f, 0.3f, Set).SetEase(Ease.InCubic));
        seq.AppendInterval(0.5f);
        // The reels set off together: one whirr for all of them.
        seq.AppendCallback(() => SoundCtrl.Play(SoundCtrl.SE_SPIN));
        // The time grows with the distance, so the speed is 4 units a second whatever c is: c = 4
        // takes 4.2 * 0.25 = 1.05 seconds.
        seq.Append(Tween.Float(-0.2f, c, (c + 0.2f) * 0.25f, Set).SetEase(Ease.Linear));
        seq.Append(Tween.Float(c, c + n + 0.4f, n / 2, Set));
        seq.Append(Tween.Float(c + n + 0.4f, c + n, 0.5f, Set).SetEase(Ease.InQuad));
        AppendLast(seq, () =>
        {
            SoundCtrl.Play(SoundCtrl.SE_REEL_STOP);
            sl.Particle?.Play(true);
        });
    }

    private static void NumDraw(Sequence seq, Node tile)
    {
        SoundCtrl.Play(SoundCtrl.SE_DEAL);
        seq.Insert(0f, Tween.LocalMove(tile, Vector3.Zero, 0.5f));
        seq.InsertCallback(0.5f, () => SoundCtrl.Play(SoundCtrl.SE_FLIP));
        // The tile is squashed to no height by 1 second, and SetNum runs at that moment, so a
        // change of its picture is not seen. It then grows back by 1.5 seconds and rests until 2.
        seq.Insert(0.5f, Tween.Scale(tile, new Vector3(1.2f, 0f, 1.2f), 0.5f));
        seq.InsertCallback(1f, () =>
        {
            var num = tile.Get<Num>();
            num?.SetNum(num.Number, num.Color);
        });
        seq.Insert(1f, Tween.Scale(tile, Vector3.One, 0.5f));
        seq.InsertCallback(2f, () => Remove(seq));
    }

    private static void NumMove(Sequence seq, Node tile, Node g, int k)
    {
        var gp = g.Position;
        var target = new Vector3(gp.X, gp.Y, 0);
        // A k of 0 or more aims at that cell's offset from g, scaled by mScreenRate because the
        // target is not in g's local units. A negative k aims at g itself. An offset of 100 at a
        // rate of 0.5 adds 50.
        if (k >= 0)
        {
            var off = Numbers.TBL_NUM_BASE[k];
            target += new Vector3(off.X * GameCtrl.mScreenRate, off.Y * GameCtrl.mScreenRate, 0);
        }
        seq.Append(Tween.Move(tile, target, 0.5f));
        seq.InsertCallback(0.5f, () =>
        {
            SoundCtrl.Play(SoundCtrl.SE_PLACE);
            tile.Get<Num>()?.Spark?.Play(true);
        });
        seq.AppendCallback(() =>
        {
            // The tile joins g only after it has arrived, and its local depth is then set to 0 so
            // that it lies level with its new parent.
            tile.SetParent(g, true);
            var lp = tile.LocalPosition;
            tile.LocalPosition = new Vector3(lp.X, lp.Y, 0);
            Remove(seq);
        });
    }

    private static void NumSutepai(Sequence seq, Node tile, Node pile)
    {
        seq.Insert(0f, Tween.PunchScale(tile, new Vector3(0.2f), 0.5f, 10, 1));
        seq.Insert(0.5f, Tween.Scale(tile, Vector3.Zero, 0.5f));
        seq.Insert(0.5f, Tween.Move(tile, pile.Position, 0.5f));
        seq.InsertCallback(0.5f, () => SoundCtrl.Play(SoundCtrl.SE_FLY));
        seq.InsertCallback(1f, () =>
        {
            // The tile was shrunk to nothing on its way, so its scale must be restored or it would
            // stay invisible on the pile.
            tile.LocalScale = Vector3.One;
            tile.SetParent(pile, true);
            Remove(seq);
        });
    }

    private static void NumPon(Sequence seq, Node a, Node b, Node pile, Node drawBase)
    {
        // b changes parent before its tweens are made, because the local move to zero must end at
        // drawBase's origin and not at that of its old parent.
        b.SetParent(drawBase, true);
        b.Size = new Vector2(Num.CARD_W, Num.CARD_H);
        seq.Insert(0f, Tween.PunchScale(a, new Vector3(0.2f), 0.5f, 10, 1));
        seq.Insert(0f, Tween.PunchScale(b, new Vector3(0.2f), 0.5f, 10, 1));
        seq.Insert(0.5f, Tween.LocalMove(b, Vector3.Zero, 0.5f));
        seq.InsertCallback(0.5f, () => SoundCtrl.Play(SoundCtrl.SE_FLY));
        seq.Insert(0.5f, Tween.Scale(a, Vector3.Zero, 0.5f));
        seq.Insert(0.5f, Tween.Move(a, pile.Position, 0.5f));
        seq.InsertCallback(1f, () =>
        {
            a.LocalScale = Vector3.One;
            var taken = b.Get<Num>();
            taken?.Spark?.Play(true);
            // The taken tile becomes the current one only at 1 second, when the motion is over;
            // until then pCurrNum keeps its earlier value. It becomes null if b carries no Num.
            Numbers.pCurrNum = taken;
            a.SetParent(pile, true);
            Remove(seq);
        });
    }
}
