/*
 * Builds one card tile under a parent node: a face picture, a spark burst and a looping selection
 * glow. Build loads the number sheet through the parent's Host, so the parent must already have
 * one. It then gives the three parts to the tile's Num component and returns the node that holds
 * it.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game;

/// <summary>The card tile template "Prefabs/Num": face image, spark burst and selection glow.</summary>
public static class NumTemplate
{
    public const int BackFrame = 7;

    public static Node Build(Node parent)
    {
        var node = parent.Child("Num", size: (Num.CARD_W, Num.CARD_H));
        var img = node.Add<Image>();
        // Until a face is set the tile shows its back: the number sheet's eighth cell of the top row.
        img.Sprite = parent.Host.Resources.Load<SpriteSheet>(Num.TavoriSheetPath)[BackFrame];

        var spark = node.Child("Spark").Add<ParticleSystem>();
        spark.Sprite = Sprite.Whole("Images/Ui/ParticleSpark");
        spark.Burst = 32;
        spark.LifeMin = 0.4f;
        spark.LifeMax = 0.8f;
        spark.SpeedMin = 300;
        spark.SpeedMax = 750;
        spark.Drag = 3;
        spark.SizeStart = 48;
        spark.SizeEnd = 0;
        spark.ColorStart = new Rgba(1f, 0.95f, 0.6f, 1);
        // Alpha and size both end at 0, so a spark shrinks and fades away instead of vanishing at
        // full size.
        spark.ColorEnd = new Rgba(1f, 0.6f, 0.1f, 0);

        var select = node.Child("Select").Add<ParticleSystem>();
        select.Sprite = Sprite.Whole("Images/Ui/ParticleSoft");
        select.Loop = true;
        select.Rate = 40;
        select.LifeMin = 0.5f;
        select.LifeMax = 0.9f;
        select.SpeedMin = 10;
        select.SpeedMax = 40;
        select.SpawnArea = new Vector2(Num.CARD_W / 2f, Num.CARD_H / 2f);
        select.SizeStart = 40;
        select.SizeEnd = 8;
        select.ColorStart = new Rgba(0.5f, 1f, 1f, 0.9f);
        select.ColorEnd = new Rgba(0.2f, 0.6f, 1f, 0);

        // Add returns before these three fields are set, so code that Add itself runs cannot use
        // them.
        var num = node.Add<Num>();
        num.mImg = img;
        num.mSparkPart = spark;
        num.mSelectPart = select;
        return node;
    }
}
