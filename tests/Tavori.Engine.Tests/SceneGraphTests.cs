/*
 * Checks the node tree and what is built on it: lookup, transforms, sibling order, destruction,
 * scene loading, templates, sprite sheets, canvas scaling and the camera. Tests that need nodes
 * build a Host of their own, so no state passes from one test to another. A Node constructed with
 * the host becomes a root, and AddChild grows the tree below it. World y grows upwards from the
 * middle of the view, while screen y grows downwards from the top.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Engine.Tests;

public class SceneGraphTests
{
    [Fact]
    public void Lookup_by_name_and_path()
    {
        var host = new Host();
        var shell = new Node(host, "Shell");
        var debug = shell.AddChild("Debug");
        var txt = debug.AddChild("DebugTxt");
        // A node's Find takes a path that starts below the node, host.Find takes a bare name at
        // any depth, and FindPath takes the full path with the root's name.
        Assert.Same(txt, shell.Find("Debug/DebugTxt"));
        Assert.Same(txt, host.Find("DebugTxt"));
        Assert.Same(txt, host.FindPath("Shell/Debug/DebugTxt"));
        Assert.Null(shell.Find("Debug/Missing"));
        Assert.Equal("Shell/Debug/DebugTxt", txt.Path);
    }

    [Theory]
    [InlineData(1f, 1f, 100f, 50f)]
    [InlineData(2f, 2f, 100f, 50f)]
    [InlineData(0.5f, 0.25f, 100f, 50f)]
    public void Reparenting_keeps_the_world_position(float sx, float sy, float wx, float wy)
    {
        var host = new Host();
        var a = new Node(host, "a") { LocalPosition = new Vector3(10, 20, 0) };
        var b = new Node(host, "b") { LocalPosition = new Vector3(-300, 400, 0), LocalScale = new Vector3(sx, sy, 1) };
        var card = a.AddChild("card");
        // Position is in world units, so under a, at (10, 20), a world point of (100, 50) means a
        // local one of (90, 30).
        card.Position = new Vector3(wx, wy, 0);
        // The local position is worked out anew for the new parent. With b at x = -300 and scale
        // 2, world x 100 becomes (100 + 300) / 2 = 200.
        card.SetParent(b);
        Assert.Same(b, card.Parent);
        Assert.Equal(wx, card.Position.X, 3);
        Assert.Equal(wy, card.Position.Y, 3);
        // The world scale is kept too, so under a parent of scale 2 the card's own scale has to
        // become 0.5.
        Assert.Equal(1, card.WorldScale.X, 3);
        Assert.Equal((wx + 300) / sx, card.LocalPosition.X, 3);
    }

    [Fact]
    public void World_position_follows_parent_scale_and_anchor()
    {
        var host = new Host();
        var canvas = new Node(host, "canvas") { Size = new Vector2(1080, 1920), LocalScale = new Vector3(0.5f, 0.5f, 1) };
        var top = canvas.AddChild("top");
        top.Anchor = new Vector2(0.5f, 1f);               // measured from the top edge
        top.LocalPosition = new Vector3(0, -100, 0);
        // The canvas is 1920 high around its centre, so its top edge is at 960 layout units. 100
        // below that is 860, and the scale of 0.5 makes it 430 in the world.
        Assert.Equal(new Vector3(0, (960 - 100) * 0.5f, 0), top.Position);
    }

    [Fact]
    public void Sibling_index_orders_children()
    {
        var host = new Host();
        var p = new Node(host, "p");
        var a = p.AddChild("a");
        var b = p.AddChild("b");
        var c = p.AddChild("c");
        c.SiblingIndex = 0;
        Assert.Equal(new[] { "c", "a", "b" }, p.Children.Select(n => n.Name));
        a.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b", "a" }, p.Children.Select(n => n.Name));
        // b was never moved itself: its index goes from 1 to 2 when c is put first, and back to 1
        // when a leaves for the end.
        Assert.Equal(1, b.SiblingIndex);
    }

    [Fact]
    public void Destroyed_node_leaves_its_parent_and_lookups()
    {
        var host = new Host();
        var p = new Node(host, "p");
        var kid = p.AddChild("kid");
        kid.AddChild("grandkid");
        kid.Destroy();
        Assert.Empty(p.Children);
        // Only kid was destroyed directly, so this shows that its whole subtree leaves the host's
        // lookup.
        Assert.Null(host.Find("grandkid"));
        Assert.True(kid.IsDestroyed);
        Assert.False(kid.ActiveInHierarchy);
    }

    [Fact]
    public void Hidden_parent_hides_the_subtree()
    {
        var host = new Host();
        var p = new Node(host, "p");
        var kid = p.AddChild("kid");
        p.SetActive(false);
        // ActiveSelf is the node's own switch and is left alone; ActiveInHierarchy also needs
        // every ancestor to be on.
        Assert.True(kid.ActiveSelf);
        Assert.False(kid.ActiveInHierarchy);
    }

    [Fact]
    public void Loading_a_scene_keeps_persistent_roots_and_names_the_scene()
    {
        var host = new Host();
        host.Scenes.Register("Scenes/One", h => new Node(h, "one"));
        host.Scenes.Register("Scenes/Two", h => new Node(h, "two"));
        Assert.True(host.LoadScene("Scenes/One"));
        var keep = new Node(host, "keep");
        keep.KeepAcrossLoads();
        Assert.True(host.LoadScene("Scenes/Two"));
        // The scene's name is the last part of the path it was registered under.
        Assert.Equal("Two", host.ActiveSceneName);
        // "one" is gone because it was not marked to be kept. The names are sorted, so the order
        // of the roots is not tested.
        Assert.Equal(new[] { "keep", "two" }, host.Roots.Select(r => r.Name).OrderBy(n => n));
        // An unknown scene is reported by false, and the current one stays active.
        Assert.False(host.LoadScene("Scenes/Nowhere"));
        Assert.Equal("Two", host.ActiveSceneName);
    }

    [Fact]
    public void Templates_instantiate_fresh_copies_and_resources_are_cached()
    {
        var host = new Host();
        int builds = 0;
        host.Resources.RegisterTemplate("Prefabs/Thing", parent => { builds++; return parent.AddChild("Thing"); });
        var root = new Node(host, "root");
        var t1 = host.Resources.Load<Template>("Prefabs/Thing");
        var t2 = host.Resources.Load<Template>("Prefabs/Thing");
        Assert.Same(t1, t2);
        var a = t1.Instantiate(root);
        var b = t1.Instantiate(root);
        Assert.NotSame(a, b);
        Assert.Equal(2, builds);
        // Load hands out one cached template, while each Instantiate runs the builder again: one
        // load, two builds.
        Assert.Equal(1, host.Resources.LoadCount);
        Assert.Throws<KeyNotFoundException>(() => host.Resources.Load<Template>("Prefabs/None"));
    }

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(7, 7 / 8f, 0f)]
    [InlineData(8, 0f, 1 / 8f)]
    [InlineData(63, 7 / 8f, 7 / 8f)]
    public void Sheet_frames_count_rows_from_the_top(int index, float u, float v)
    {
        var sheet = new SpriteSheet("Images/Sheet", 8, 8);
        // With 8 columns, the column is index % 8 and the row index / 8: frame 63 is column 7, row
        // 7. Eighths are exact in a float, so no tolerance is needed.
        Assert.Equal((u, v, 1 / 8f, 1 / 8f), sheet[index].Uv);
    }

    [Theory]
    [InlineData(1080, 1920, 960, 1f)]       // reference shape, one unit per pixel
    [InlineData(540, 960, 960, 1f)]         // same world, half the pixels
    [InlineData(1080, 2340, 1170, 1f)]      // taller screen, world grows with it
    [InlineData(720, 1280, 640, 720 / 1080f)]
    public void Canvas_matching_the_width_scales_layout_to_world(int w, int h, float halfHeight, float expected)
    {
        var host = new Host { ScreenSize = new Vector2(w, h) };
        // The visible world width is 2 * halfHeight * w / h. For 720 x 1280 at 640 that is 720
        // units for 1080 layout units, a scale of 0.6667.
        host.Camera.HalfHeight = halfHeight;
        var node = new Node(host, "GameCanvas");
        var canvas = node.Add<Canvas>();
        canvas.Match = 0;
        // The host is not stepped in this test, so the canvas has to be told to take up Match and
        // the camera.
        canvas.Refresh();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        Assert.Equal(expected, node.LocalScale.X, 4);
        // The canvas rectangle is the visible area in layout units: always 1080 wide.
        Assert.Equal(1080, node.Size.X, 2);
    }

    [Fact]
    public void Camera_round_trips_screen_and_world()
    {
        var cam = new Camera { HalfHeight = 1170, ScreenSize = new Vector2(1080, 2340) };
        Assert.Equal(new Vector2(0, 0), cam.ScreenToWorld(new Vector2(540, 1170)));
        // The top left pixel is up and to the left of the centre, so y changes sign on the way.
        Assert.Equal(new Vector2(-540, 1170), cam.ScreenToWorld(new Vector2(0, 0)));
        var p = new Vector2(123, -456);
        // A round trip alone would also pass if both directions shared one mistake; the two fixed
        // points above rule that out.
        var back = cam.ScreenToWorld(cam.WorldToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }
}
