using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// The catalogue of every timed motion. A live sequence stays in <see cref="mSequences"/> until its own
/// removal step runs; while any is listed, <see cref="IsPlaying"/> holds every input handler still.
/// The games build their entries in <see cref="PlayMatch"/> and <see cref="PlaySolitaire"/>.
/// </summary>
public partial class AnimCtrl : Component
{
    public enum ACT
    {
        MENU_BUTTON = 0,
        HELP_OPEN = 1,
        HELP_CLOSE = 2,
        SECOND_WAIT = 3,
        LEVEL_BUTTON = 4,
        SLOT_START = 5,
        LINE_BINGO = 6,
        ITEM_MOVE = 7,
        NUM_DRAW = 8,
        NUM_MOVE = 9,
        NUM_SUTEPAI = 10,
        NUM_PON = 11,
        DIALOG_OPEN = 12,
        DIALOG_CLOSE = 13,
        WINLOSE_OPEN = 14,
        WINLOSE_CLOSE = 15,
        SELLV_OPEN = 16,
        SELLV_CLOSE = 17,
        STATUS_OPEN = 18,
        FR_DEAL_CARD = 19,
        FR_NUM_MOVE = 20,
        YESNO_OPEN = 21,
        YESNO_CLOSE = 22,
        FR_WIN_OPEN = 23,
        FR_WIN_CLOSE = 24,
        MOVE_CNT = 25,
        HINT_ACTIVE = 26,
        HINT_NO = 27,
        STATS_OPEN = 28,
        STATS_CLOSE = 29,
        FR_SOLVER_HINT = 40,
    }

    /// <summary>How fast motions play: at their own timings (the default), twice as fast, or with card moves at once.</summary>
    public enum SPEED
    {
        NORMAL = 0,
        DOUBLE = 1,
        INSTANT = 2,
    }

    /// <summary>The animation speed of the settings page; applied to every sequence as <see cref="Play"/> starts it.</summary>
    public static SPEED pSpeed = SPEED.NORMAL;

    /// <summary>Live sequences in the order they were started; replaced by each new service object.</summary>
    public static List<Sequence>? mSequences;

    public static bool IsPlaying => mSequences is { Count: > 0 };

    /// <summary>Makes the scene's service object under <paramref name="parent"/>; the live list starts empty.</summary>
    public static AnimCtrl CreateService(Node parent) => parent.AddChild("AnimCtrl").Add<AnimCtrl>();

    protected override void Awake() => mSequences = new List<Sequence>();

    /// <summary>Builds, starts and returns the sequence of an entry. Entries without motion finish at once, unlisted.</summary>
    public static Sequence Play(ACT type, object[] obj)
    {
        var seq = App.Host.Tweens.NewSequence();
        bool built = BuildCommon(type, obj, seq);
        if (!built) PlayMatch(type, obj, seq, ref built);
        if (!built) PlaySolitaire(type, obj, seq, ref built);
        if (built) (mSequences ??= new List<Sequence>()).Add(seq);
        seq.TimeScale = TimeScaleOf(type);
        return seq.Play();
    }

    /// <summary>
    /// The one place the animation speed acts: the rate of a sequence's own clock. At the normal speed every
    /// motion keeps its timings to the frame; at double speed every motion (waits included) takes half the
    /// time; the instant speed lands the solitaire's card flights and deal in the frame they start, and plays
    /// everything else at double speed.
    /// </summary>
    public static float TimeScaleOf(ACT type) => pSpeed switch
    {
        SPEED.NORMAL => 1,
        SPEED.INSTANT when type is ACT.FR_NUM_MOVE or ACT.FR_DEAL_CARD => float.PositiveInfinity,
        _ => 2,
    };

    /// <summary>Stops a sequence where it stands: it leaves the list and none of its pending steps run.</summary>
    public static void DestroyAnim(Sequence? seq)
    {
        if (seq is null || mSequences is null) return;
        mSequences.Remove(seq);
        seq.Kill();
    }

    /// <summary>Appends the usual last step: take the sequence out of the list, then run the completion.</summary>
    public static Sequence AppendLast(Sequence seq, Action? completion) =>
        seq.AppendCallback(() =>
        {
            Remove(seq);
            completion?.Invoke();
        });

    /// <summary>Takes a sequence out of the live list (for entries that place their own removal step).</summary>
    public static void Remove(Sequence seq) => mSequences?.Remove(seq);

    /// <summary>Number-bingo entries; sets <paramref name="built"/> when it filled <paramref name="seq"/>.</summary>
    static partial void PlayMatch(ACT type, object[] obj, Sequence seq, ref bool built);

    /// <summary>FreeCell entries; sets <paramref name="built"/> when it filled <paramref name="seq"/>.</summary>
    static partial void PlaySolitaire(ACT type, object[] obj, Sequence seq, ref bool built);

    /// <summary>A placement node passed as a node or as a component on it.</summary>
    public static Node NodeOf(object o) => o switch
    {
        Node n => n,
        Component c => c.Node,
        _ => throw new ArgumentException($"not a scene object: {o?.GetType().Name ?? "null"}"),
    };

    private static bool BuildCommon(ACT type, object[] obj, Sequence seq)
    {
        switch (type)
        {
            case ACT.MENU_BUTTON:
            {
                var scene = obj[0];
                SoundCtrl.Play(SoundCtrl.SE_BUTTON);
                seq.Append(Tween.PunchScale(NodeOf(obj[1]), new Vector3(0.1f), 0.5f, 10, 1));
                AppendLast(seq, () => TitleMenuButtonDone(scene));
                return true;
            }
            case ACT.HELP_OPEN:
            {
                var scene = obj[0];
                AppendOpen(seq, NodeOf(obj[1]));
                AppendLast(seq, () => TitleHelpDone(scene));
                return true;
            }
            case ACT.HELP_CLOSE:
            {
                var scene = obj[0];
                AppendClose(seq, NodeOf(obj[1]));
                AppendLast(seq, () => TitleHelpDone(scene));
                return true;
            }
            case ACT.SECOND_WAIT:
                seq.AppendInterval(Convert.ToSingle(obj[0]));
                AppendLast(seq, null);
                return true;
            case ACT.YESNO_OPEN:
            {
                var panel = (YesNo)obj[0];
                AppendOpen(seq, NodeOf(obj[1]));
                AppendLast(seq, panel.PanelSub);
                return true;
            }
            case ACT.YESNO_CLOSE:
            {
                var panel = (YesNo)obj[0];
                AppendClose(seq, NodeOf(obj[1]));
                AppendLast(seq, panel.PanelSub);
                return true;
            }
            case ACT.STATS_OPEN:
            case ACT.STATS_CLOSE:
            {
                // The statistics page or its reset question: [page, the panel that scales].
                var page = (StatsPage)obj[0];
                var panel = NodeOf(obj[1]);
                bool open = type == ACT.STATS_OPEN;
                if (open) AppendOpen(seq, panel);
                else AppendClose(seq, panel);
                AppendLast(seq, () => page.PanelSub(panel, open));
                return true;
            }
            case ACT.HINT_ACTIVE:
            {
                var target = NodeOf(obj[0]);
                seq.AppendInterval(2f);
                AppendLast(seq, () => target.SetActive(false));
                return true;
            }
            case ACT.HINT_NO:
            {
                var group = obj[0] as CanvasGroup ?? NodeOf(obj[0]).Require<CanvasGroup>();
                // The notice answers a refused move or a hint that found nothing.
                SoundCtrl.Play(SoundCtrl.SE_REFUSE);
                group.Alpha = 0;
                group.Node.SetActive(true);
                seq.Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 1, 0.5f));
                seq.AppendInterval(1f);
                seq.Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 0, 0.5f));
                AppendLast(seq, () => group.Node.SetActive(false));
                return true;
            }
            default:
                return false;
        }
    }

    // Pop-up panels: grow in, then a springy punch (0.75 s).
    private static void AppendOpen(Sequence seq, Node panel)
    {
        seq.Append(Tween.Scale(panel, Vector3.One, 0.25f).SetEase(Ease.InQuad));
        seq.Append(Tween.PunchScale(panel, new Vector3(0.15f), 0.5f, 10, 1).SetEase(Ease.Linear));
    }

    // Punch, then shrink away (0.55 s).
    private static void AppendClose(Sequence seq, Node panel)
    {
        seq.Append(Tween.PunchScale(panel, new Vector3(0.15f), 0.3f, 10, 1).SetEase(Ease.Linear));
        seq.Append(Tween.Scale(panel, Vector3.Zero, 0.25f).SetEase(Ease.InQuad));
    }

    // The title scene's completions (MenuButtonAnimComplete / HelpAnimComplete).
    static partial void TitleMenuButtonDone(object scene);
    static partial void TitleHelpDone(object scene);
}
