using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>
/// A card tile of either game: a face showing number and colour, a spark and a selection effect, and
/// the routing of taps (and, for a solitaire card, drags) to the scene that made it. A tile the scene offers
/// (<see cref="TileFocus"/>) takes the focus ring and the hover outline; Enter or Space on it is a tap.
/// </summary>
public partial class Num : Component, IPointerTapHandler, IDragHandler, IPressable
{
    // Layout units of the reference layout.
    public const int CARD_W = 130;
    public const int CARD_H = 184;
    public const int CARD_OFFS = 70;

    // Face limits shared with the number-bingo model: numbers 1..14 (14 = the star), colours 0..3.
    private const int NUM_KIND = 14;
    private const int NUM_COL = 4;

    public const string TemplatePath = "Prefabs/Num";
    public const string TavoriSheetPath = "Images/TavoriCard";
    public const string FreeCellSheetPath = "Images/FreeCellCard";

    private static Template? mNumPref;
    /// <summary>Face sheet of the game whose tile was created last.</summary>
    private static SpriteSheet? mSprs;

    internal ParticleSystem? mSparkPart;
    internal ParticleSystem? mSelectPart;
    private GameScene? mGameScene;
    internal Image? mImg;
    private int mNum;
    private int mCol;
    private int mArea;
    private bool mTouchAct = true;
    private bool mFreeCell;

    public int Number => mNum;
    public int Color => mCol;
    public bool Active => mTouchAct;
    public ParticleSystem? Spark => mSparkPart;
    public ParticleSystem? Select => mSelectPart;
    public int Area { get => mArea; set => mArea = value; }
    public bool FreeCell => mFreeCell;

    /// <summary>Makes a tile under <paramref name="parent"/> (colour before number). A solitaire tile shows its face at once.</summary>
    public static Num Create(GameScene gs, Vector2 lpos, int c, int n, Node parent, bool freeCell)
    {
        var res = parent.Host.Resources;
        mNumPref ??= res.Load<Template>(TemplatePath);
        mSprs = res.Load<SpriteSheet>(freeCell ? FreeCellSheetPath : TavoriSheetPath);

        var node = mNumPref.Instantiate(parent);
        var num = node.Require<Num>();
        num.mGameScene = gs;
        num.mImg = node.Get<Image>();
        num.mNum = n;
        num.mCol = c;
        num.mArea = 0;
        num.mTouchAct = true;
        node.LocalPosition = new Vector3(lpos.X, lpos.Y, 0);
        num.mFreeCell = freeCell;
        if (freeCell)
        {
            node.Size = new Vector2(CARD_W, CARD_H);
            num.SetNum(n, c);
        }
        return num;
    }

    /// <summary>Face frame of a number and colour: 16 frames a colour, frames 7 and 15 of each are skipped.</summary>
    public static int FrameIndex(int num, int col) => 16 * col + (num <= 7 ? num - 1 : num);

    public void SetNum(int num, int col)
    {
        if (num < 1 || num > NUM_KIND || col < 0 || col >= NUM_COL) return;
        mNum = num;
        mCol = col;
        if (mImg != null && mSprs != null) mImg.Sprite = mSprs[FrameIndex(num, col)];
    }

    public void SetActive(bool touch)
    {
        mTouchAct = touch;
        if (mImg != null) mImg.Color = touch ? Rgba.White : new Rgba(0.75f, 0.75f, 0.75f, 1);
    }

    /// <summary>Same number, or either is the star.</summary>
    public bool IsNumEq(Num? num) =>
        num != null && (num.mNum == mNum || num.mNum == NUM_KIND || mNum == NUM_KIND);

    public bool IsColEq(Num? num) => num != null && num.mCol == mCol;

    private bool Touchable => mGameScene != null && mTouchAct && !AnimCtrl.IsPlaying;

    // ---- focus and hover ----

    /// <summary>The visible top part of a card in a column, as a share of its height.</summary>
    private const float GRIP = (float)CARD_OFFS / CARD_H;

    public bool CanPress =>
        mTouchAct && !IsDestroyed && Enabled && Node.ActiveInHierarchy && mGameScene is TileFocus f && f.TileOffered(this);

    /// <summary>A key's press: the tap, with its checks (the drag flag, animations).</summary>
    public void Press() => OnTap(new PointerEvent());

    public bool HoverOutline => true;

    /// <summary>The card and, in a solitaire column, every card above it: what a tap on it moves.</summary>
    public (float X, float Y, float W, float H) FocusRect
    {
        get
        {
            var r = Node.WorldRect;
            if (!mFreeCell || mArea != 0 || Node.Parent is not { } slot) return r;
            var top = slot.GetChild(slot.ChildCount - 1).WorldRect;
            float x0 = MathF.Min(r.X, top.X), y0 = MathF.Min(r.Y, top.Y);
            float x1 = MathF.Max(r.X + r.W, top.X + top.W), y1 = MathF.Max(r.Y + r.H, top.Y + top.H);
            return (x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The middle of the card's top strip, which the next card of a column leaves uncovered.</summary>
    public Vector2 FocusPoint
    {
        get
        {
            var r = Node.WorldRect;
            return new Vector2(r.X + r.W / 2, r.Y + r.H * (1 - GRIP / 2));
        }
    }

    public void OnTap(PointerEvent e)
    {
        if (!Touchable || GameCtrl.pDragFlg != 0) return;
        mGameScene!.OnClickNum(this, e);
    }

    public void OnDragStart(PointerEvent e)
    {
        if (!Touchable || !mFreeCell || GameCtrl.pDragFlg != 0) return;
        GameCtrl.pDragFlg = 1;
        mGameScene!.OnDragNum(this, e, 0);
    }

    public void OnDragMove(PointerEvent e)
    {
        if (!Touchable || !mFreeCell) return;
        if (GameCtrl.pDragFlg == 1) mGameScene!.OnDragNum(this, e, 1);
        else GameCtrl.pDragFlg = 0;
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (!Touchable || !mFreeCell) return;
        if (GameCtrl.pDragFlg != 1)
        {
            GameCtrl.pDragFlg = 0;
            return;
        }
        GameCtrl.pDragFlg = 2;
        mGameScene!.OnDragNum(this, e, 2);
        // A drop the scene ignored starts no move, so no move's end will clear the flag: clear it here.
        if (GameCtrl.pDragFlg == 2 && !AnimCtrl.IsPlaying) GameCtrl.pDragFlg = 0;
    }

    internal static void ResetStatics()
    {
        mNumPref = null;
        mSprs = null;
    }
}
