using Tavori.Engine;

namespace Tavori.Game;

/// <summary>The template "Prefabs/Item": an icon picture with a small sparkle.</summary>
public static class ItemTemplate
{
    public const float SIZE = 120;

    public static Node Build(Node parent)
    {
        var node = parent.Child("Item", size: (SIZE, SIZE));
        var img = node.Add<Image>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
        var spark = node.Child("Particle").Add<ParticleSystem>();
        spark.Sprite = Sprite.Whole("Images/Ui/ParticleStar");
        spark.Burst = 12;
        spark.SizeStart = 22;
        spark.ColorStart = new Rgba(1f, 0.9f, 0.4f, 1f);
        spark.ColorEnd = new Rgba(1f, 0.6f, 0.1f, 0f);
        // The component comes last so its creation step finds the picture.
        node.Add(new Item { mImage = img, mParticle = spark });
        return node;
    }
}
