using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

// The solitaire's entries: a dealt card, a flying run, the result panel opening and closing, the counter pulse.
public partial class AnimCtrl
{
    static partial void PlaySolitaire(ACT type, object[] obj, Sequence seq, ref bool built)
    {
        switch (type)
        {
            case ACT.FR_DEAL_CARD:
            {
                var card = NodeOf(obj[0]);
                var to = new Vector3((Vector2)obj[1], 0);
                seq.AppendInterval(Convert.ToSingle(obj[2]));
                seq.Append(Tween.LocalMove(card, to, 1f).SetEase(Ease.InQuart));
                AppendLast(seq, () => SoundCtrl.Play(SoundCtrl.SE_DEAL));
                built = true;
                break;
            }
            case ACT.FR_NUM_MOVE:
                BuildNumMove(seq, (FreeCell)obj[0], (Num[])obj[1], NodeOf(obj[2]), Convert.ToInt32(obj[3]), Convert.ToSingle(obj[4]));
                built = true;
                break;
            case ACT.FR_WIN_OPEN:
            {
                var panel = (FreeCellWin)obj[0];
                var body = NodeOf(obj[1]);
                AppendOpen(seq, body);
                AppendLast(seq, panel.PanelSub);
                built = true;
                break;
            }
            case ACT.FR_WIN_CLOSE:
            {
                var panel = (FreeCellWin)obj[0];
                var body = NodeOf(obj[1]);
                AppendClose(seq, body);
                AppendLast(seq, panel.PanelSub);
                built = true;
                break;
            }
            case ACT.FR_SOLVER_HINT:
            {
                // The hint's glow on the card, then on the place the solver's move takes it; 2 s in all, as the hint.
                var hint = NodeOf(obj[0]);
                var to = (Vector2)obj[1];
                seq.AppendInterval(0.8f);
                seq.Append(Tween.Move(hint, new Vector3(to.X, to.Y, hint.Position.Z), 0.4f));
                seq.AppendInterval(0.8f);
                AppendLast(seq, () => hint.SetActive(false));
                built = true;
                break;
            }
            case ACT.MOVE_CNT:
            {
                var scene = (FreeCell)obj[0];
                var label = NodeOf(obj[1]);
                // A pulse stopped half-way must not carry its stretch into the next one.
                label.LocalScale = Vector3.One;
                seq.Append(Tween.PunchScale(label, new Vector3(0, 1, 0), 0.3f, 6, 1).SetEase(Ease.Linear));
                AppendLast(seq, () => scene.mMoveCntSeq = null);
                built = true;
                break;
            }
        }
    }

    // All cards fly at once (drawn above the table under the controller's node) and land together;
    // the last landing takes the sequence off the list, then lets the table settle.
    private static void BuildNumMove(Sequence seq, FreeCell scene, Num[] nums, Node dest, int area, float duration)
    {
        int onSlot = dest.ChildCount;
        var slotPos = dest.Position;
        for (int i = 0; i < nums.Length; i++)
        {
            var num = nums[i];
            num.Area = area;
            float offset = area == FreeCell.AREA_COLUMN ? (i + onSlot) * Num.CARD_OFFS : 0;
            var target = new Vector3(slotPos.X, slotPos.Y - GameCtrl.mScreenRate * offset, 0);
            var node = num.Node;
            node.SetParent(scene.Node);
            seq.Insert(0, Tween.Move(node, target, duration));
            bool last = i == nums.Length - 1;
            seq.InsertCallback(duration, () =>
            {
                if (last) Remove(seq);
                node.SetParent(dest);
                node.LocalPosition = new Vector3(0, -offset, 0);
                if (last) SoundCtrl.Play(area == FreeCell.AREA_HOME ? SoundCtrl.SE_HOME : SoundCtrl.SE_DROP);
                if (last) scene.MoveEnd();
            });
        }
    }
}
