using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>A small icon object drawn from the icon sheet "Images/RpgIcons"; made from "Prefabs/Item".</summary>
public sealed class Item : Component
{
    public const string TemplatePath = "Prefabs/Item";
    // An 8 x 8 grid; icons 0, 1, 2 are the reel symbols in rising value.
    public const string IconSheetPath = "Images/RpgIcons";

    private static Template? mItemPref;
    private static SpriteSheet? mRpgIcons;

    /// <summary>The item's picture; the template sets it.</summary>
    public Image? mImage;
    /// <summary>Set in the template.</summary>
    public ParticleSystem? mParticle;
    public GameScene? mGameScene;
    private int mIcon;

    public int Icon => mIcon;
    public Node? Body => mImage?.Node;
    public ParticleSystem? Particle => mParticle;

    internal static void ResetStatics()
    {
        mItemPref = null;
        mRpgIcons = null;
    }

    public static Item Create(GameScene scene, Vector2 position, Node parent)
    {
        mItemPref ??= App.Host.Resources.Load<Template>(TemplatePath);
        var node = mItemPref.Instantiate(parent);
        var item = node.Require<Item>();
        item.mGameScene = scene;
        node.Position = new Vector3(position.X, position.Y, 0);
        return item;
    }

    protected override void Awake()
    {
        mRpgIcons ??= App.Host.Resources.Load<SpriteSheet>(IconSheetPath);
        SetIcon(0);
    }

    public void SetIcon(int icon)
    {
        mIcon = icon;
        if (mImage != null && mRpgIcons != null && icon >= 0 && icon < mRpgIcons.Count)
            mImage.Sprite = mRpgIcons[icon];
    }
}
