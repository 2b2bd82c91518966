namespace Tavori.Engine;

/// <summary>Opacity for a node and everything under it (multiplied with enclosing groups).</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1;

    public float Alpha
    {
        get => _alpha;
        set { if (_alpha != value) { _alpha = value; Host.MarkDirty(); } }
    }

    /// <summary>When false, nothing under the group takes pointer hits.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Combined opacity of every group at or above the node.</summary>
    public static float AlphaOf(Node node)
    {
        float a = 1;
        for (var n = node; n != null; n = n.Parent)
            if (n.Get<CanvasGroup>() is { } g) a *= g.Alpha;
        return a;
    }
}
