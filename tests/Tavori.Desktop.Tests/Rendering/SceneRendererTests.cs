/*
 * Checks what the scene renderer hands to a drawing backend, as recorded by RecordingBackend,
 * rather than real pixels. A test builds a small node tree on a fresh Host, draws it, then looks
 * up the recorded quads or text by node and compares them with hand-worked numbers or with the
 * nodes' own WorldRect. World y points up and screen y points down, so a rectangle's top edge is Y
 * + H in world units but the smaller y on the screen. Tests that need texture sizes must put them
 * in the recorder before drawing.
 */
using System.Numerics;
using Tavori.Engine;
using Tavori.Engine.Rendering;

namespace Tavori.Desktop.Tests.Rendering;

// One test here counts the bytes its thread allocates while drawing: run beside the window tests as they
// start, it was seen to count about 1.3 kB that it never counts alone. The class runs alone.
[Collection(MeasuredAlone.Name)]
public class SceneRendererTests
{
    /// <summary>
    /// The returned canvas is the node that holds the Canvas component, not the component, so tests
    /// can parent boxes to it directly. The default 540 x 960 screen gives 0.5 px per unit of the
    /// 1080 x 1920 layout, and 1080 x 1920 gives exactly 1.
    /// </summary>
    private static (Host host, Node canvas) Scene(int width = 540, int height = 960, float match = 0)
    {
        var host = new Host { ScreenSize = new Vector2(width, height) };
        var root = new Node(host, "Canvas");
        var canvas = root.Add<Canvas>();
        canvas.Match = match;
        canvas.Refresh();
        return (host, root);
    }

    /// <summary>
    /// A new renderer is made per call, so nothing cached in one can carry over between two draws
    /// of the same test. Pass a recorder when the draw needs TextureSizes filled in first;
    /// otherwise each call returns an empty one filled by that draw alone.
    /// </summary>
    private static RecordingBackend Draw(Host host, RecordingBackend? backend = null)
    {
        backend ??= new RecordingBackend();
        new SceneRenderer().Draw(host, backend);
        return backend;
    }

    /// <summary>
    /// The expected numbers rely on a child being centred on its parent by default. At 0.5 px per
    /// unit on 540 x 960, a 200 x 100 box at (100, 50) has its centre at pixel (320, 455), and so
    /// its top-left at (270, 430).
    /// </summary>
    private static Node Box(Node parent, string name, (float x, float y) at, (float w, float h) size, Rgba? color = null)
    {
        var n = parent.Child(name, at: at, size: size);
        n.Add<Image>().Color = color ?? Rgba.White;
        return n;
    }

    /// <summary>
    /// The tolerance is absolute and inclusive at both ends: a hundredth of a pixel by default.
    /// Callers comparing alphas or texture coordinates, which run from 0 to 1, pass a much smaller
    /// one.
    /// </summary>
    private static void Near(float expected, float actual, float tolerance = 0.01f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    // Screen pixels worked out by hand: the reference layout is 1080 x 1920 units, the camera's half-height 960.
    [Theory]
    [InlineData(540, 960, 0f, 270f, 430f, 100f, 50f)]    // half size: 0.5 px per unit
    [InlineData(1080, 1920, 0f, 540f, 860f, 200f, 100f)]  // one px per unit
    [InlineData(1080, 960, 1f, 540f, 430f, 100f, 50f)]   // wide screen, height matched: the box stays centred
    public void Image_rectangle_goes_through_canvas_and_camera(int w, int h, float match, float x, float y, float pw, float ph)
    {
        var (host, canvas) = Scene(w, h, match);
        var box = Box(canvas, "Box", at: (100, 50), size: (200, 100));
        // Single also proves that a plain image without a sprite gives exactly one quad, and no
        // texture.
        var q = Draw(host).QuadsOf(box).Single();
        Near(x, q.X); Near(y, q.Y); Near(pw, q.W); Near(ph, q.H);
        Assert.Null(q.Texture);
    }

    [Fact]
    public void Nested_anchors_pivots_and_scales_land_where_the_node_says()
    {
        // 720 of 1080 units gives two thirds of a pixel per canvas unit, so a mistake that happens
        // to cancel out at 1 or 0.5 would still show.
        var (host, canvas) = Scene(720, 1280);
        var panel = Box(canvas, "Panel", at: (0, -300), size: (800, 400));
        panel.Anchor = new Vector2(0.5f, 1);
        panel.Pivot = new Vector2(0.5f, 1);
        panel.LocalScale = new Vector3(0.5f, 0.75f, 1);
        var corner = Box(panel, "Corner", at: (10, -10), size: (100, 60));
        corner.Anchor = new Vector2(0, 1);
        corner.Pivot = new Vector2(0, 1);
        corner.LocalScale = new Vector3(2, 2, 1);
        var rec = Draw(host);
        foreach (var node in new[] { panel, corner })
        {
            var q = rec.QuadsOf(node).Single();
            var r = node.WorldRect;
            // The rectangle's origin is its bottom-left in world space, hence Y + H to reach the
            // top edge that the screen counts from.
            var topLeft = host.Camera.WorldToScreen(new Vector2(r.X, r.Y + r.H));
            float ppu = host.Camera.PixelsPerUnit;
            Near(topLeft.X, q.X); Near(topLeft.Y, q.Y); Near(r.W * ppu, q.W); Near(r.H * ppu, q.H);
        }
        // The corner's top-left sits 10 x 10 units (scaled by the panel) inside the panel's top-left.
        var p = rec.QuadsOf(panel).Single();
        var c = rec.QuadsOf(corner).Single();
        // Pixels per canvas unit, here 2/3. The 10-unit inset becomes 10 x 0.5 x 2/3 = 3.33 px
        // across and 10 x 0.75 x 2/3 = 5 px down, since the panel scales the two axes differently.
        // The corner's own scale of 2 enlarges its size but not its inset.
        float unit = host.Camera.PixelsPerUnit * canvas.WorldScale.X;
        Near(p.X + 10 * 0.5f * unit, c.X);
        Near(p.Y + 10 * 0.75f * unit, c.Y);
        Near(100 * 2 * 0.5f * unit, c.W);
    }

    // The walk carries placement down the tree itself; it must agree with the nodes' own world rectangles
    // for any mix of anchors, pivots, sizes, scales (mirrored too) and depths.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_drawn_rectangle_matches_the_nodes_world_rectangle_in_random_trees(int seed)
    {
        // The seed fixes the tree, so a failure can be repeated. Adding, removing or reordering
        // calls to rnd changes everything generated after them.
        var rnd = new Random(seed);
        // Odd seeds match the canvas to the screen's height and even seeds to its width, and the
        // sizes keep the screen off the layout's 9:16 shape. Seed 1 gives 760 x 1250.
        var (host, canvas) = Scene(720 + 40 * seed, 1280 - 30 * seed, match: seed % 2);
        var nodes = new List<Node> { canvas };
        float R(float min, float max) => min + (max - min) * (float)rnd.NextDouble();
        for (int i = 0; i < 60; i++)
        {
            // Parents are drawn from all nodes made so far, the canvas included, so the tree mixes
            // wide levels with deep chains.
            var parent = nodes[rnd.Next(nodes.Count)];
            var n = Box(parent, $"N{i}", (R(-300, 300), R(-300, 300)), (R(0, 400), R(0, 400)));
            n.Anchor = new Vector2(R(0, 1), R(0, 1));
            n.Pivot = new Vector2(R(0, 1), R(0, 1));
            // About one node in five is mirrored horizontally. A mirrored parent flips its whole
            // subtree, and two mirrored levels cancel out.
            n.LocalScale = new Vector3(R(0.3f, 1.6f) * (rnd.Next(5) == 0 ? -1 : 1), R(0.3f, 1.6f), 1);
            nodes.Add(n);
        }
        var rec = Draw(host);
        float ppu = host.Camera.PixelsPerUnit;
        // The canvas node is skipped because it has no image and so no quad to compare.
        foreach (var n in nodes.Skip(1))
        {
            var q = rec.QuadsOf(n).SingleOrDefault();
            var r = n.WorldRect;
            float w = Math.Abs(r.W), h = Math.Abs(r.H);
            // Must come before q is read: a rectangle with no area may have no quad, which
            // SingleOrDefault lets through.
            if (w * ppu <= 0 || h * ppu <= 0) continue;
            // A mirrored node has a negative W, which puts X on its right edge. Taking the smaller
            // x and the larger y finds the visible top-left either way.
            var topLeft = host.Camera.WorldToScreen(new Vector2(Math.Min(r.X, r.X + r.W), Math.Max(r.Y, r.Y + r.H)));
            // Five times the usual tolerance, since float rounding adds up along a chain of scaled
            // parents.
            Near(topLeft.X, q.X, 0.05f); Near(topLeft.Y, q.Y, 0.05f);
            Near(w * ppu, q.W, 0.05f); Near(h * ppu, q.H, 0.05f);
        }
    }

    // 0.5 px per unit at 540 x 960: the clip's edges land on half pixels and are rounded (halves to even).
    [Fact]
    public void A_clipping_node_cuts_what_it_and_its_subtree_draw_to_its_rectangle_in_whole_pixels()
    {
        var (host, canvas) = Scene();
        var window = Box(canvas, "Window", (0, 0), (201, 101));
        window.Clip = true;
        var spill = Box(window, "Spill", (0, 150), (400, 400));
        var label = window.Child("Label", size: (600, 80));
        label.Add<Text>().Value = "clipped";
        var sparks = window.Child("Sparks").Add<ParticleSystem>();
        sparks.Burst = 3;
        // With no speed the sparks stay where they start, so their clip can be compared without
        // depending on elapsed time.
        sparks.SpeedMin = sparks.SpeedMax = 0;
        sparks.Play();
        var inner = Box(window, "Inner", (100, 0), (100, 300));
        inner.Clip = true;
        var innerChild = Box(inner, "InnerChild", (0, 0), (500, 500));
        // Spans 515 to 525 px across, well to the right of the window's edge at 320, so the two
        // clips have nothing in common.
        var apart = Box(window, "Apart", (500, 0), (20, 20));
        apart.Clip = true;
        Box(apart, "Lost", (0, 0), (100, 100));
        // A sibling of the window rather than a child. It is drawn after the clipped subtree, so
        // it also shows that the clip ends with that subtree.
        var free = Box(canvas, "Free", (0, 0), (800, 800));
        host.Step(Host.FixedStep);

        var rec = Draw(host);
        // Window: x 270 - 50.25 .. 270 + 50.25 -> 220 .. 320, y 480 - 25.25 .. 480 + 25.25 -> 455 .. 505.
        var clip = new PixelRect(220, 455, 100, 50);
        Assert.Equal(clip, rec.QuadsOf(window).Single().Clip);
        Assert.Equal(clip, rec.QuadsOf(spill).Single().Clip);
        Assert.Equal(clip, rec.TextOf(label).Clip);
        Assert.All(rec.QuadsOf(sparks.Node), q => Assert.Equal(clip, q.Clip));
        Assert.Equal(3, rec.QuadsOf(sparks.Node).Count());
        // Inner: x 295 .. 345 cut by the window's 320, y 405 .. 555 by 455 .. 505.
        var both = new PixelRect(295, 455, 25, 50);
        Assert.Equal(both, rec.QuadsOf(inner).Single().Clip);
        Assert.Equal(both, rec.QuadsOf(innerChild).Single().Clip);
        // A clip that does not meet the one around it draws nothing at all.
        Assert.Empty(rec.QuadsOf(apart));
        Assert.DoesNotContain(rec.Quads, q => q.Node.Name == "Lost");
        Assert.Null(rec.QuadsOf(free).Single().Clip);

        // A mirrored clipping node clips to the same rectangle.
        window.LocalScale = new Vector3(-1, 1, 1);
        Assert.Equal(clip, Draw(host).QuadsOf(spill).Single().Clip);
        window.Clip = false;
        // With the flag off, the same node is drawn uncut again; the clip is a null, not a
        // rectangle as large as the screen.
        Assert.Null(Draw(host).QuadsOf(spill).Single().Clip);
    }

    // Every item carries the intersection of the rounded screen rectangles of its clipping ancestors,
    // worked out here from the nodes' own world rectangles.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_item_carries_the_clip_of_its_clipping_ancestors_in_random_trees(int seed)
    {
        var rnd = new Random(seed);
        var (host, canvas) = Scene(600 + 40 * seed, 1000, match: seed % 2);
        var nodes = new List<Node> { canvas };
        float R(float min, float max) => min + (max - min) * (float)rnd.NextDouble();
        for (int i = 0; i < 80; i++)
        {
            var parent = nodes[rnd.Next(nodes.Count)];
            // Sizes start at 20 and scales at 0.5, both positive, so no node lacks area. A missing
            // quad can then only be put down to clipping.
            var n = Box(parent, $"N{i}", (R(-200, 200), R(-200, 200)), (R(20, 500), R(20, 500)));
            n.LocalScale = new Vector3(R(0.5f, 1.5f), R(0.5f, 1.5f), 1);
            n.Clip = rnd.Next(3) == 0;
            nodes.Add(n);
        }
        var rec = Draw(host);

        PixelRect ScreenOf(Node n)
        {
            var r = n.WorldRect;
            var topLeft = host.Camera.WorldToScreen(new Vector2(Math.Min(r.X, r.X + r.W), Math.Max(r.Y, r.Y + r.H)));
            float ppu = host.Camera.PixelsPerUnit;
            // Each ancestor is rounded to whole pixels before the rectangles are intersected.
            // Intersecting first and rounding once could differ by a pixel.
            return PixelRect.Round(topLeft.X, topLeft.Y, Math.Abs(r.W) * ppu, Math.Abs(r.H) * ppu);
        }
        int clipped = 0;
        foreach (var n in nodes.Skip(1))
        {
            // Null means that no node on the path clips, which is kept apart from an empty
            // intersection, where nothing may be drawn.
            PixelRect? expected = null;
            // The walk starts at the node itself, because a clipping node's own image is cut to
            // its rectangle as well.
            for (var a = n; a != null; a = a.Parent)
                if (a.Clip) expected = expected is { } e ? e.Intersect(ScreenOf(a)) : ScreenOf(a);
            var drawn = rec.QuadsOf(n).ToList();
            if (expected is { IsEmpty: true }) { Assert.Empty(drawn); continue; }
            var q = Assert.Single(drawn);
            Assert.Equal(expected, q.Clip);
            if (expected != null) clipped++;
        }
        // Guards against a hollow pass: were few clipped nodes drawn, the comparisons above would
        // mostly be null against null.
        Assert.True(clipped > 10, $"only {clipped} clipped items");
    }

    [Fact]
    public void Draws_roots_by_sort_order_then_depth_first_in_child_order_skipping_hidden_nodes()
    {
        var host = new Host { ScreenSize = new Vector2(1080, 1920) };
        // Made first but given the higher sort order, so its Cover comes last in both expected
        // strings, whatever the creation order.
        var over = new Node(host, "Over");
        over.Add<Canvas>().SortOrder = 10;
        Box(over, "Cover", (0, 0), (10, 10));
        var under = new Node(host, "Under");
        under.Add<Canvas>();
        var a = Box(under, "A", (0, 0), (10, 10));
        Box(a, "A1", (0, 0), (10, 10));
        var hidden = Box(a, "A2", (0, 0), (10, 10));
        Box(hidden, "A2x", (0, 0), (10, 10));
        // Hiding A2 must take A2x with it, although A2x itself is still active.
        hidden.SetActive(false);
        var b = Box(under, "B", (0, 0), (10, 10));
        var label = b.Child("Label", size: (10, 10));
        label.Add<Text>().Value = "hi";
        Box(b, "B1", (0, 0), (10, 10));

        // Order is the one list that interleaves quads and text; each entry gives an index into
        // Texts or Quads. Reading those two lists separately would lose where Label falls between
        // B and B1.
        string Order(RecordingBackend r) => string.Join(" ", r.Order.Select(i => i.IsText ? r.Texts[i.Index].Node.Name : r.Quads[i.Index].Node.Name));
        Assert.Equal("A A1 B Label B1 Cover", Order(Draw(host)));

        // Moves B and its subtree in front of A, so the second draw must follow the current child
        // order, not the order of creation.
        b.SiblingIndex = 0;
        hidden.SetActive(true);
        Assert.Equal("B Label B1 A A1 A2 A2x Cover", Order(Draw(host)));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.8f)]
    [InlineData(0.5f, 1f, 1f, 0.4f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.1f)]   // groups multiply down the tree
    [InlineData(1f, 0f, 1f, 0f)]          // a transparent group hides its subtree
    public void Opacity_multiplies_the_image_alpha_with_every_enclosing_group(float outer, float middle, float inner, float expected)
    {
        // The box's own alpha is 0.8, so three groups at 0.5 give 0.5 x 0.5 x 0.5 x 0.8 = 0.1.
        var (host, canvas) = Scene();
        var o = canvas.Child("Outer");
        o.Add<CanvasGroup>().Alpha = outer;
        var m = o.Child("Middle");
        m.Add<CanvasGroup>().Alpha = middle;
        var i = m.Child("Inner");
        i.Add<CanvasGroup>().Alpha = inner;
        var box = Box(i, "Box", (0, 0), (10, 10), new Rgba(0.2f, 0.4f, 0.6f, 0.8f));
        var quads = Draw(host).QuadsOf(box).ToList();
        // A fully transparent item leaves no quad at all, rather than one with alpha 0.
        if (expected == 0) { Assert.Empty(quads); return; }
        var c = Assert.Single(quads).Color;
        Near(expected, c.A, 1e-4f);
        // Groups change alpha alone; the colour channels arrive exactly as set, not premultiplied.
        Assert.Equal((0.2f, 0.4f, 0.6f), (c.R, c.G, c.B));
        // AlphaOf gives the product of the groups without the image's own alpha, so for the third
        // row it is 0.125, not 0.1.
        Near(outer * middle * inner, CanvasGroup.AlphaOf(box), 1e-4f);
    }

    [Fact]
    public void A_button_dims_its_image_while_not_interactable_and_while_held()
    {
        var (host, canvas) = Scene(1080, 1920);
        var node = Box(canvas, "Button", (0, 0), (200, 100), new Rgba(1, 0.5f, 1, 1));
        var button = node.Add<Button>();
        // Draws again at each call, so each assertion sees the button's state at that moment.
        Rgba Drawn() => Draw(host).QuadsOf(node).Single().Color;

        Assert.Equal(new Rgba(1, 0.5f, 1, 1), Drawn());
        button.Interactable = false;
        Assert.Equal(new Rgba(1, 0.5f, 1, 1) * SceneRenderer.DisabledTint, Drawn());
        button.Interactable = true;
        // The screen's centre lies inside the button, which covers 440 to 640 by 910 to 1010 px.
        // No release is fed, so the pointer is still down when the step and the draw run.
        host.Pointer.Feed(new Vector2(540, 960), true);
        host.Step(Host.FixedStep);
        Assert.Equal(new Rgba(1, 0.5f, 1, 1) * SceneRenderer.PressedTint, Drawn());
    }

    [Fact]
    public void A_sheet_frame_and_an_offset_scale_window_pass_their_texture_window()
    {
        var (host, canvas) = Scene(1080, 1920);
        var sheet = new SpriteSheet("Images/Sheet", 4, 2);
        var frame = Box(canvas, "Frame", (0, 0), (100, 100));
        // Frames count from 0 along the rows, top row first. In a 4 x 2 sheet, 6 is column 2 of
        // row 1, so the window starts at (2/4, 1/2) and measures 1/4 by 1/2.
        frame.Get<Image>()!.Sprite = sheet[6];
        var hint = Box(canvas, "Hint", (0, 0), (100, 100));
        // Arguments are offset x, offset y, scale x, scale y. The window's top is 1 - 0.5 - 0.25 =
        // 0.25.
        hint.Get<Image>()!.Sprite = Sprite.OffsetScale("Images/Hint", 0.25f, 0.5f, 0.5f, 0.25f);
        var mirrored = Box(canvas, "Mirrored", (0, 0), (100, 100));
        mirrored.Get<Image>()!.Sprite = sheet[1];
        mirrored.LocalScale = new Vector3(-1, 1, 1);

        var rec = Draw(host);
        var f = rec.QuadsOf(frame).Single();
        Assert.Equal(("Images/Sheet", 0.5f, 0.5f, 0.25f, 0.5f), (f.Texture, f.U, f.V, f.UW, f.VH));
        var h = rec.QuadsOf(hint).Single();
        // Offset and scale count from the bottom-left, the window from the top-left.
        Assert.Equal(("Images/Hint", 0.25f, 0.25f, 0.5f, 0.25f), (h.Texture, h.U, h.V, h.UW, h.VH));
        var m = rec.QuadsOf(mirrored).Single();
        // Frame 1 covers U 0.25 to 0.5. Mirroring starts at the right end and runs back with a
        // negative UW, while the quad's width on the screen stays positive.
        Assert.Equal((0.5f, -0.25f, 100f), (m.U, m.UW, m.W));
        Near(490, m.X);
    }

    [Theory]
    [InlineData(200, 100, 490f, 935f, 100f, 50f)]    // wide picture: full width, centred vertically
    [InlineData(50, 100, 515f, 910f, 50f, 100f)]     // tall picture: full height, centred horizontally
    [InlineData(0, 0, 490f, 910f, 100f, 100f)]       // size unknown (picture missing): the whole rectangle
    public void Preserve_aspect_fits_the_picture_inside_the_rectangle(int texW, int texH, float x, float y, float w, float h)
    {
        var (host, canvas) = Scene(1080, 1920);
        var node = Box(canvas, "Picture", (0, 0), (100, 100));
        node.Get<Image>()!.Sprite = Sprite.Whole("Images/Pic");
        node.Get<Image>()!.PreserveAspect = true;
        var rec = new RecordingBackend();
        // The 0 x 0 row leaves the picture out of the recorder, which stands for a size that is
        // not known. For 200 x 100 the fit is 100 x 50, moved down by (100 - 50) / 2 = 25 px from
        // 910 to 935.
        if (texW > 0) rec.TextureSizes["Images/Pic"] = new Vector2(texW, texH);
        var q = Draw(host, rec).QuadsOf(node).Single();
        Near(x, q.X); Near(y, q.Y); Near(w, q.W); Near(h, q.H);
    }

    [Fact]
    public void Nine_slice_keeps_the_corners_and_stretches_edges_and_centre()
    {
        var (host, canvas) = Scene(1080, 1920);
        var panel = Box(canvas, "Panel", (0, 0), (400, 200));
        var image = panel.Get<Image>()!;
        // Border runs left, top, right, bottom in texture pixels. BorderScale enlarges the border
        // on the screen only: the left column is 10 x 2 = 20 px wide but still samples 10 / 100 =
        // 0.1 of the texture.
        image.Sprite = Sprite.Whole("Images/Panel") with { Border = (10, 20, 30, 40) };
        image.BorderScale = 2;
        var rec = new RecordingBackend();
        rec.TextureSizes["Images/Panel"] = new Vector2(100, 200);
        var quads = Draw(host, rec).QuadsOf(panel).ToList();

        Assert.Equal(9, quads.Count);
        float left = 540 - 200, top = 960 - 100;
        // Columns 20 | 320 | 60 px wide, rows 40 | 80 | 80 px high (border pixels x border scale).
        float[] xs = [left, left + 20, left + 340], ws = [20, 320, 60];
        float[] ys = [top, top + 40, top + 120], hs = [40, 80, 80];
        float[] us = [0, 0.1f, 0.7f], uws = [0.1f, 0.6f, 0.3f];
        float[] vs = [0, 0.1f, 0.8f], vhs = [0.1f, 0.7f, 0.2f];
        for (int i = 0; i < 9; i++)
        {
            // Quads come row by row from the top-left, so index 5 is the middle row's right-hand
            // piece.
            int row = i / 3, col = i % 3;
            var q = quads[i];
            Near(xs[col], q.X); Near(ws[col], q.W); Near(ys[row], q.Y); Near(hs[row], q.H);
            Near(us[col], q.U, 1e-5f); Near(uws[col], q.UW, 1e-5f); Near(vs[row], q.V, 1e-5f); Near(vhs[row], q.VH, 1e-5f);
        }
    }

    [Fact]
    public void Nine_slice_borders_wider_than_the_rectangle_shrink_in_proportion()
    {
        var (host, canvas) = Scene(1080, 1920);
        var panel = Box(canvas, "Panel", (0, 0), (40, 200));
        // The borders want 30 + 50 = 80 px but have 40, so both are halved to 15 and 25. That
        // leaves the centre 0 px wide, and it gives no quad: two are expected.
        panel.Get<Image>()!.Sprite = Sprite.Whole("Images/Panel") with { Border = (30, 0, 50, 0) };
        var rec = new RecordingBackend();
        rec.TextureSizes["Images/Panel"] = new Vector2(100, 100);
        var quads = Draw(host, rec).QuadsOf(panel).ToList();
        // No top or bottom border: one row of three, the 30 + 50 px borders squeezed into 40 px.
        Assert.Equal(new[] { 15f, 0f, 25f }.Where(w => w > 0), quads.Select(q => q.W));
        Assert.All(quads, q => Near(200, q.H));
    }

    [Theory]
    [InlineData(540, 960, 1f, 24f)]
    [InlineData(1080, 1920, 1f, 48f)]
    [InlineData(1080, 1920, 1.5f, 72f)]   // the node's scale enlarges the glyphs, not just the quad
    public void Text_pixel_size_follows_font_size_world_scale_and_camera(int w, int h, float scale, float pixels)
    {
        var (host, canvas) = Scene(w, h);
        var node = canvas.Child("Label", size: (400, 100));
        node.LocalScale = new Vector3(scale, scale, 1);
        var text = node.Add<Text>();
        text.Value = "Score 12";
        text.FontSize = 48;
        text.Outline = Rgba.Black;
        text.OutlineWidth = 2;
        var t = Draw(host).TextOf(node);
        Near(pixels, t.PixelSize);
        // The outline is 2 units at a font size of 48, hence 1/24 of the glyph size: 1 px at 24, 3
        // px at 72.
        Near(pixels / 24, t.OutlinePixels);
        Near(400 * pixels / 48, t.W);   // pixels / 48 is pixels per local unit
        Assert.Equal(("Score 12", TextAlign.Center), (t.Value, t.Align));
        // Without a text effect no per-letter data is passed.
        Assert.Null(t.Letters);
    }

    [Fact]
    public void A_playing_text_effect_passes_each_letters_offset_in_pixels()
    {
        var (host, canvas) = Scene(540, 960);
        var node = canvas.Child("Title", size: (600, 100));
        node.Add<Text>().Value = "ABC";
        var effect = node.Add<TextEffect>();
        effect.Amplitude = 40;
        effect.Replay();
        // Stops while the effect is still running, so the letters are at different points of the
        // wave.
        host.RunFor(0.2f);
        var t = Draw(host).TextOf(node);
        Assert.Equal(3, t.LetterCount);
        for (int i = 0; i < 3; i++)
        {
            var (dy, s, a) = effect.Letter(i);
            Near(-dy * 0.5f, t.Letters![i].OffsetY);   // half a pixel per unit; screen y points down
            Near(s, t.Letters[i].Scale);
            Near(a, t.Letters[i].Alpha);
        }
        Assert.True(t.Letters![0].OffsetY < t.Letters[2].OffsetY, "the first letter is ahead in the wave");
        // By now the effect has ended, and the text goes back to being passed without letters.
        host.RunFor(2);
        Assert.Null(Draw(host).TextOf(node).Letters);
    }

    [Fact]
    public void Particles_draw_as_quads_centred_on_each_particle()
    {
        var (host, canvas) = Scene(1080, 1920);
        var node = canvas.Child("Sparks", at: (100, 0));
        var ps = node.Add<ParticleSystem>();
        ps.Burst = 5;
        // Equal start and end sizes and no speed make the result independent of each particle's
        // age. The centre is 540 + 100 = 640 px across.
        ps.SizeStart = ps.SizeEnd = 20;
        ps.SpeedMin = ps.SpeedMax = 0;
        ps.Play();
        host.RunFrames(2);
        var quads = Draw(host).QuadsOf(node).ToList();
        Assert.Equal(5, quads.Count);
        Assert.All(quads, q =>
        {
            Assert.Equal(BlendMode.Additive, q.Blend);
            Near(20, q.W);
            Near(640, q.X + q.W / 2);
            Near(960, q.Y + q.H / 2);
        });
    }

    [Fact]
    public void A_steady_scene_draws_without_allocating()
    {
        var (host, canvas) = Scene(1080, 1920);
        for (int i = 0; i < 50; i++)
        {
            var card = Box(canvas, $"Card{i}", (i * 5, i * 3), (130, 184));
            card.Get<Image>()!.Sprite = Sprite.Whole("Images/Panel") with { Border = (8, 8, 8, 8) };
            card.Add<Text>().Value = $"{i}";
            card.Add<Button>();
            card.Clip = i % 2 == 0;
        }
        var fx = canvas.Child("Title", size: (600, 100));
        fx.Add<Text>().Value = "Tavori";
        fx.Add<TextEffect>().Replay();
        // The recorder's own copying of letter data is switched off, so that it adds nothing to
        // the bytes counted.
        var rec = new RecordingBackend { CopyLetters = false };
        rec.TextureSizes["Images/Panel"] = new Vector2(64, 64);
        var renderer = new SceneRenderer();
        // Warm-up draws with the same renderer and recorder: buffers grow to the scene's size and
        // first-call costs are paid before counting starts.
        for (int i = 0; i < 3; i++) renderer.Draw(host, rec);

        // The counter covers the current thread alone, so drawing has to stay on this thread for
        // the figure to mean anything.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) renderer.Draw(host, rec);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Nine pieces per card from one draw: the recorder holds the latest draw, not the sum of
        // all of them. The count also shows that the measured draws did real work.
        Assert.Equal(50 * 9, rec.Quads.Count);
        Assert.Equal(51, rec.Texts.Count);
    }

    [Fact]
    public void Non_allocating_root_order_matches_the_allocating_one()
    {
        var host = new Host();
        int[] orders = [3, 0, -1, 3, 0, 7, -1, 0];
        for (int i = 0; i < orders.Length; i++)
        {
            var r = new Node(host, $"R{i}");
            // R1 and R5 get no Canvas, so their entries in orders go unused and they sort as 0.
            // Roots with equal order keep their creation order, which gives R1 R4 R5 R7 in the
            // middle.
            if (i % 4 != 1) r.Add<Canvas>().SortOrder = orders[i];
        }
        // The list starts with a leftover node that is no longer in the host, so the call must
        // empty the list it is given rather than append to it.
        var into = new List<Node> { new(host, "stale") };
        into[0].Destroy();
        DrawOrder.Roots(host, into);
        Assert.Equal(DrawOrder.Roots(host).Select(n => n.Name), into.Select(n => n.Name));
        Assert.Equal("R2 R6 R1 R4 R5 R7 R0 R3", string.Join(" ", into.Select(n => n.Name)));
    }
}
