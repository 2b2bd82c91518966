using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// One reel of the bonus slot: a pattern of icons driven by <see cref="Scroll"/> (in icon steps), drawn as
/// the three icons around the current position on the strip "Real" ("Center", "Down", "Up"). The reel's
/// node clips, so the strip shows through the cell as through a window.
/// </summary>
public sealed class SlotReel : Component
{
    public const int REEL_KIND = 3;
    // Layout units between two neighbouring icons on the strip.
    public const float REEL_SIZE = 180f;

    private static SpriteSheet? mRpgIcons;

    /// <summary>Set in the layout; played when the reel stops.</summary>
    public ParticleSystem? mParticle;

    private Node? mReelTr;
    private Image[] mReelImg = [];
    private List<int> mReelPat = new();
    private float mScrOld = -1;
    private int mReelCnt;
    private int mReelNum;

    public float Scroll { get; set; }
    public int Number => mReelNum;
    public int ReelCnt => mReelCnt;
    public ParticleSystem? Particle => mParticle;
    public IReadOnlyList<int> Pattern => mReelPat;

    internal static void ResetStatics() => mRpgIcons = null;

    protected override void Awake()
    {
        mRpgIcons ??= App.Host.Resources.Load<SpriteSheet>(Item.IconSheetPath);
        mReelTr = Node.Find("Real");
        if (mReelTr is null) return;
        mReelImg = new[] { "Center", "Down", "Up" }
            .Select(n => mReelTr.Find(n)?.Get<Image>() ?? throw new InvalidOperationException($"reel strip lacks {n}"))
            .ToArray();
    }

    /// <summary>Loads a pattern and starts the spin that stops on position <paramref name="start"/>.</summary>
    public void SlotStart(int[] pattern, int start)
    {
        mScrOld = -1;
        Scroll = 0;
        mReelCnt = pattern.Length;
        mReelPat = new List<int>(pattern);
        mReelNum = mReelPat[start];
        Scroll = 0;
        AnimCtrl.Play(AnimCtrl.ACT.SLOT_START, new object[] { Node, start + 3 * mReelCnt });
    }

    public override float WakeIn => Scroll != mScrOld && mReelCnt > 0 ? 0 : float.PositiveInfinity;

    protected override void Update(float dt) => Redraw();

    /// <summary>Draws the strip for the current <see cref="Scroll"/> if it moved since the last draw.</summary>
    internal void Redraw()
    {
        if (Scroll == mScrOld || mReelCnt == 0 || mReelTr is null) return;
        mScrOld = Scroll;
        float f = (Scroll + 0.5f) % 1f;
        float y = -(f - 0.5f) * REEL_SIZE;
        mReelTr.LocalPosition = new Vector3(0, y, 0);
        int k = (int)Math.Round(Scroll, MidpointRounding.ToEven);
        int centre = ((mReelCnt + k) % mReelCnt + mReelCnt) % mReelCnt;
        int down = (mReelCnt + centre - 1) % mReelCnt;
        int up = (centre + 1) % mReelCnt;
        SetIcon(0, mReelPat[centre]);
        SetIcon(1, mReelPat[down]);
        SetIcon(2, mReelPat[up]);
    }

    /// <summary>Icon index shown by "Center" (0), "Down" (1) or "Up" (2).</summary>
    public int ShownIcon(int slot) => mShown[slot];

    private readonly int[] mShown = { -1, -1, -1 };

    private void SetIcon(int slot, int icon)
    {
        mShown[slot] = icon;
        if (mRpgIcons != null && icon >= 0 && icon < mRpgIcons.Count) mReelImg[slot].Sprite = mRpgIcons[icon];
    }
}
