/*
 * Turns linear progress into eased progress: tweens pass their elapsed fraction through
 * Easing.Apply and interpolate with the result.
 */
namespace Tavori.Engine;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InQuart, OutBack }

public static class Easing
{
    /// <summary>Eased progress for normalised time t in 0..1.</summary>
    public static float Apply(Ease ease, float t)
    {
        if (t <= 0) return 0;
        if (t >= 1) return 1;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2 - t);
            // Two parabolas that meet at 0.5 when t is 0.5; t = 0.75 gives 1 - 2 * 0.0625 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1 - t; return 1 - u * u * u; }
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutBack:
            {
                const float s = 1.70158f;
                float u = t - 1;
                // Passes 1 before settling, so the value overshoots its target: t = 0.5 gives
                // about 1.088.
                return u * u * ((s + 1) * u + s) + 1;
            }
            default: return t;
        }
    }
}
