/*
 * Checks how a `Host` routes keys, moves the focus ring and tracks the hovered control. Tests
 * build a small node tree, feed key or pointer events into the host's queues and call `Step`,
 * because fed input is acted on only in a step. Handlers append names to a list, so a comparison
 * with that list checks who heard an input, in which order, and that nobody else did. The static
 * helpers build the tree and send keys, and `Row` bundles a host, a log and four buttons for the
 * focus and hover tests. A fresh host per test or table row keeps focus, hover and press counts
 * from carrying over.
 */
using System.Numerics;
using Tavori.Engine;
using Tavori.Engine.Rendering;

namespace Tavori.Engine.Tests;

/// <summary>Keys through the host's queue: bindings top-most first, covers, focus, hover and the cursor.</summary>
public class KeyboardTests
{
    // A 1080 x 1920 screen with one world unit per pixel: screen (540, 960) is the world origin.
    private static Host Screen() => new() { ScreenSize = new Vector2(1080, 1920) };

    /// <summary>
    /// World y grows upward and screen y downward, so y is subtracted: world (0, 500) is screen
    /// (540, 460), in the upper half.
    /// </summary>
    private static Vector2 ScreenAt(float x, float y) => new(540 + x, 960 - y);

    /// <summary>
    /// A click logs the button's name. The default width of 100 matters to tests that place buttons
    /// 200 apart: the space between neighbours is then empty and can serve as a spot where nothing
    /// is hit.
    /// </summary>
    private static Button MakeButton(Node parent, string name, float x, float y, List<string> log, float w = 100, float h = 60)
    {
        var node = parent.Child(name, at: (x, y), size: (w, h));
        // The hover test compares against this exact colour, so change both together.
        node.Add<Image>().Color = new Rgba(0.2f, 0.4f, 0.6f);
        var b = node.Add<Button>();
        b.Click += () => log.Add(name);
        return b;
    }

    /// <summary>
    /// A node made straight on the host, the size of the screen. Of two roots, the one made later
    /// lies on top and is offered keys first, so tests that need layers depend on the order of
    /// these calls.
    /// </summary>
    private static Node Root(Host host, string name) => new(host, name) { Size = new Vector2(1080, 1920) };

    // A full-screen shade with a panel: it takes taps and keys from what lies below.
    private static Node Shade(Node parent, string name)
    {
        // Far larger than the 1080 x 1920 screen, so no button of a test sticks out from under it.
        // The image is what covers: the "covered" focus case does the same with an image alone.
        var shade = parent.Child(name, size: (8000, 8000));
        shade.Add<Image>();
        return shade;
    }

    /// <summary>
    /// Sends one key and runs one step, so its effects can be asserted as soon as this returns.
    /// Because the method shares its name with the enum, members of the enum have to be written
    /// `Engine.Key.U` inside this class; plain `Key` still works where only a type can stand.
    /// </summary>
    private static void Key(Host host, Key key, KeyMods mods = KeyMods.None, bool repeat = false)
    {
        host.Keyboard.Feed(key, mods, repeat);
        host.Step(Host.FixedStep);
    }

    /// <summary>
    /// The last column is the whole log joined by commas. An empty string also means that the host
    /// must report the key as not taken.
    /// </summary>
    public static TheoryData<bool, Key, KeyMods, bool, string> Bindings => new()
    {
        // panel open, key, mods, repeat, what hears it
        { false, Engine.Key.U, KeyMods.None, false, "table:U" },
        { true, Engine.Key.U, KeyMods.None, false, "" },                 // under the shade: like a tap, nothing
        { true, Engine.Key.Escape, KeyMods.None, false, "panel:Esc" },   // the panel first
        { false, Engine.Key.Escape, KeyMods.None, false, "table:Esc" },
        { false, Engine.Key.Z, KeyMods.Ctrl, false, "table:Ctrl+Z" },
        { false, Engine.Key.Z, KeyMods.None, false, "" },                // modifiers match exactly
        { false, Engine.Key.Z, KeyMods.Ctrl | KeyMods.Shift, false, "" },
        { false, Engine.Key.U, KeyMods.None, true, "" },                 // a held key repeats only where asked
        { false, Engine.Key.Backspace, KeyMods.None, true, "table:Backspace" },
        { true, Engine.Key.H, KeyMods.None, false, "" },                 // the panel does not take H and nothing below hears it
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Keys_go_to_the_top_most_bindings_and_stop_at_a_cover(bool panelOpen, Key key, KeyMods mods, bool repeat, string heard)
    {
        var host = Screen();
        var log = new List<string>();
        var table = Root(host, "Table");
        // H is bound here so that the row with the panel open means something: the table would
        // hear H, and only the shade keeps it away. Backspace alone asks for repeats, which is why
        // a repeated U stays silent.
        table.Add<KeyBindings>()
            .On(Engine.Key.U, () => log.Add("table:U"))
            .On(Engine.Key.H, () => log.Add("table:H"))
            .On(Engine.Key.Escape, () => log.Add("table:Esc"))
            .On(Engine.Key.Z, () => log.Add("table:Ctrl+Z"), KeyMods.Ctrl)
            .On(Engine.Key.Backspace, () => log.Add("table:Backspace"), repeat: true);
        var panel = Shade(table, "Panel");
        panel.Add<KeyBindings>().On(Engine.Key.Escape, () => log.Add("panel:Esc"));
        // A hidden panel must neither cover nor listen: with it closed, Escape reaches the table
        // although the panel's own binding exists.
        panel.SetActive(panelOpen);

        Key(host, key, mods, repeat);
        Assert.Equal(heard, string.Join(",", log));
        // `Last` is filled in for a key that nobody heard too, with `taken` false, so unwrapping
        // it is fine in the silent rows.
        Assert.Equal(heard.Length > 0, host.Keyboard.Last!.Value.taken);
    }

    [Fact]
    public void A_handler_that_declines_lets_the_key_go_on_to_the_bindings_below()
    {
        var host = Screen();
        var log = new List<string>();
        var below = Root(host, "Below");
        below.Add<KeyBindings>().On(Engine.Key.A, () => log.Add("below"));
        var above = Root(host, "Above");
        // The handler captures the variable, not its value, so setting it to true later changes
        // the answer of the binding already made. The first press logs "asked" and goes on to
        // "below"; the second logs "asked" and stops there.
        bool take = false;
        above.Add<KeyBindings>().On(Engine.Key.A, _ => { log.Add("asked"); return take; });

        Key(host, Engine.Key.A);
        take = true;
        Key(host, Engine.Key.A);
        Assert.Equal(["asked", "below", "asked"], log);
    }

    /// <summary>
    /// Only the keys that type jump the queue. Ctrl+M and Escape keep the usual order, in which the
    /// layer comes first.
    /// </summary>
    public static TheoryData<Key, KeyMods, string> Typing => new()
    {
        // key, mods, what hears it: an entry that takes typing, under a layer that binds the same keys
        { Engine.Key.M, KeyMods.None, "entry:M" },                 // a letter types, though the layer above binds it
        { Engine.Key.M, KeyMods.Shift, "entry:Shift+M" },
        { Engine.Key.D7, KeyMods.None, "entry:7" },
        { Engine.Key.Pad7, KeyMods.None, "entry:Pad7" },
        { Engine.Key.M, KeyMods.Ctrl, "layer:Ctrl+M" },            // with Ctrl it is a shortcut again: top-most first
        { Engine.Key.Escape, KeyMods.None, "layer:Esc" },
        { Engine.Key.Q, KeyMods.None, "layer:Q" },                 // a letter the entry does not take goes on
    };

    [Theory]
    [MemberData(nameof(Typing))]
    public void An_entry_that_takes_typing_hears_letters_and_digits_before_the_bindings_above_it(Key key, KeyMods mods, string heard)
    {
        var host = Screen();
        var log = new List<string>();
        var table = Root(host, "Table");
        var entry = Shade(table, "Entry").Add<KeyBindings>();
        entry.TakesTyping = true;
        // Ctrl+M and Escape are bound in the entry as well, so the rows where the layer hears them
        // prove the order and not merely that the entry had no binding. Q is left out on purpose,
        // to show a typed letter passing on.
        entry.On(Engine.Key.M, () => log.Add("entry:M"))
            .On(Engine.Key.M, () => log.Add("entry:Shift+M"), KeyMods.Shift)
            .On(Engine.Key.M, () => log.Add("entry:Ctrl+M"), KeyMods.Ctrl)
            .On(Engine.Key.D7, () => log.Add("entry:7"))
            .On(Engine.Key.Pad7, () => log.Add("entry:Pad7"))
            .On(Engine.Key.Escape, () => log.Add("entry:Esc"));
        // Drawn above the entry, as the shell's layer is above a scene.
        var layer = Root(host, "Layer").Add<KeyBindings>();
        // Each turn of a `foreach` has its own `k`, so every handler logs its own key and not the
        // last one of the list.
        foreach (var k in new[] { Engine.Key.M, Engine.Key.D7, Engine.Key.Pad7, Engine.Key.Q })
            layer.On(k, () => log.Add($"layer:{k}"));
        layer.On(Engine.Key.M, () => log.Add("layer:Shift+M"), KeyMods.Shift)
            .On(Engine.Key.M, () => log.Add("layer:Ctrl+M"), KeyMods.Ctrl)
            .On(Engine.Key.Escape, () => log.Add("layer:Esc"));

        Key(host, key, mods);
        Assert.Equal(heard, string.Join(",", log));

        // Without the entry shown the layer hears its keys as before.
        log.Clear();
        // The same M that went to the entry must now reach the layer, so `TakesTyping` may count
        // only while its node is active.
        entry.Node.SetActive(false);
        Key(host, Engine.Key.M);
        Assert.Equal("layer:M", string.Join(",", log));
    }

    [Fact]
    public void A_key_is_dispatched_after_the_pointer_in_the_same_frame_and_before_the_tweens()
    {
        var host = Screen();
        var log = new List<string>();
        var root = Root(host, "Root");
        MakeButton(root, "Btn", 0, 0, log);
        root.Add<KeyBindings>().On(Engine.Key.K, () => log.Add("key"));
        // Fed before the pointer on purpose: if input ran in order of arrival, the log would read
        // "key", "Btn".
        host.Keyboard.Feed(Engine.Key.K);
        host.Pointer.Feed(ScreenAt(0, 0), true);
        // Press and release arrive in the same frame and still have to make a click.
        host.Pointer.Feed(ScreenAt(0, 0), false);
        Assert.Equal(0, host.SecondsUntilWake());      // pending presses keep the window awake
        host.Step(Host.FixedStep);
        Assert.Equal(["Btn", "key"], log);
    }

    [Fact]
    public void No_key_acts_while_the_pointer_is_held()
    {
        var host = Screen();
        var log = new List<string>();
        var root = Root(host, "Root");
        root.Add<KeyBindings>().On(Engine.Key.U, () => log.Add("U"));
        host.Pointer.Feed(ScreenAt(0, 0), true);
        host.Step(Host.FixedStep);
        // The button went down in an earlier step and has not come up, so this key falls into the
        // hold.
        Key(host, Engine.Key.U);
        Assert.False(host.Keyboard.Last!.Value.taken);
        host.Pointer.Feed(ScreenAt(0, 0), false);
        host.Step(Host.FixedStep);
        Key(host, Engine.Key.U);
        // One "U", not two: the key pressed during the hold is dropped, not kept back until the
        // release.
        Assert.Equal(["U"], log);
    }

    // ---- focus ----

    private sealed class Row
    {
        public readonly Host Host = Screen();
        public readonly List<string> Log = new();
        public readonly Node Root;
        public readonly Button[] Buttons;

        public Row()
        {
            // Qualified because the field `Root` hides the outer method of that name in here.
            Root = KeyboardTests.Root(Host, "Root");
            Buttons = [MakeButton(Root, "A", -300, 0, Log), MakeButton(Root, "B", -100, 0, Log), MakeButton(Root, "C", 100, 0, Log), MakeButton(Root, "D", 300, 0, Log)];
        }

        /// <summary>
        /// Gives "-" while the ring is hidden, even if a control holds the focus. Read it only
        /// where a shown ring has a control, since `Current` is unwrapped unchecked.
        /// </summary>
        public string Focused => Host.Focus.RingShown ? Host.Focus.Current!.Node.Name : "-";
    }

    /// <summary>
    /// A change is "name:what", and an empty one leaves the row alone. Tab wraps round and arrows
    /// do not: in "Tab S-Tab S-Tab" the first key only shows the ring on A, the next wraps back to
    /// D, the last goes to C. Apart from "S-Tab", the key words must be names in the `Key` enum, as
    /// they are parsed.
    /// </summary>
    public static TheoryData<string, string, string> TabCases => new()
    {
        // what is done to the row, the keys, the focus after each key
        { "", "Tab Tab Tab Tab Tab", "A B C D A" },                      // the first key shows the ring where the focus is
        { "", "Tab S-Tab S-Tab", "A D C" },
        { "B:off", "Tab Tab Tab", "A C D" },                            // not interactable
        { "C:hidden", "Tab Tab Tab", "A B D" },
        { "B:covered", "Tab Tab Tab", "A C D" },                         // a tap there would hit the cover
        { "D:not offered", "Tab Tab Tab Tab", "A B C A" },
        { "", "Right Right Right Right Left", "A B C D C" },           // arrows stop at the edge
    };

    [Theory]
    [MemberData(nameof(TabCases))]
    public void Tab_and_arrows_step_through_the_controls_that_can_be_pressed_now(string change, string keys, string focused)
    {
        var row = new Row();
        // Dropping empty entries matters for the rows without a change: an empty string would
        // otherwise give one empty piece, and reading the part after its colon would throw.
        foreach (var c in change.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, what) = (c.Split(':')[0], c.Split(':')[1]);
            var b = row.Buttons.Single(x => x.Node.Name == name);
            switch (what)
            {
                case "off": b.Interactable = false; break;
                case "hidden": b.Node.SetActive(false); break;
                case "not offered": b.Offered = () => false; break;
                // Added after the buttons, so it lies above them. At 120 x 80 it hides the whole
                // 100 x 60 button, and with neighbours 200 away it touches no other.
                case "covered": row.Root.Child("Cover", at: (b.Node.LocalPosition.X, 0), size: (120, 80)).Add<Image>(); break;
            }
        }
        var seen = new List<string>();
        foreach (var k in keys.Split(' '))
        {
            if (k == "S-Tab") Key(row.Host, Engine.Key.Tab, KeyMods.Shift);
            else Key(row.Host, Enum.Parse<Key>(k));
            seen.Add(row.Focused);
        }
        Assert.Equal(focused, string.Join(" ", seen));
        // Moving the focus must not click anything.
        Assert.Empty(row.Log);
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_control_only_while_the_ring_shows()
    {
        var row = new Row();
        row.Root.Add<KeyBindings>().On(Engine.Key.Enter, () => row.Log.Add("binding"));
        Key(row.Host, Engine.Key.Enter);                  // no ring yet: the binding hears it
        Key(row.Host, Engine.Key.Tab);
        // The first Tab showed the ring on A; this one moves it to B, which Enter and Space then
        // press.
        Key(row.Host, Engine.Key.Tab);
        Key(row.Host, Engine.Key.Enter);
        Key(row.Host, Engine.Key.Space);
        Key(row.Host, Engine.Key.Space, repeat: true);    // a held key presses once
        Assert.Equal(["binding", "B", "B"], row.Log);

        // A click hides the ring and takes the focus along; Enter is the binding's again until a navigation key.
        row.Host.Pointer.Feed(ScreenAt(300, 0), true);
        row.Host.Pointer.Feed(ScreenAt(300, 0), false);
        row.Host.Step(Host.FixedStep);
        Key(row.Host, Engine.Key.Enter);
        Key(row.Host, Engine.Key.Left);                   // shows the ring on the clicked button
        // The ring came up on D with the first Left, so this one moves to C, and that is what
        // Enter presses.
        Key(row.Host, Engine.Key.Left);
        Key(row.Host, Engine.Key.Enter);
        Assert.Equal(["binding", "B", "B", "D", "binding", "C"], row.Log);
    }

    [Fact]
    public void Arrows_in_a_grid_move_to_the_neighbour_in_their_direction()
    {
        var host = Screen();
        var log = new List<string>();
        var root = Root(host, "Root");
        // Names are row then column, with row 0 on top: "00" is at (-150, 200) and "22" at (150,
        // -200). Cells of 130 x 180 leave gaps of 20 both ways, so no two overlap.
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                MakeButton(root, $"{r}{c}", (c - 1) * 150, (1 - r) * 200, log, w: 130, h: 180);
        // A wide button under the grid.
        MakeButton(root, "Wide", 0, -420, log, w: 500, h: 100);
        var seen = new List<string>();
        foreach (var k in new[] { Engine.Key.Tab, Engine.Key.Right, Engine.Key.Down, Engine.Key.Down, Engine.Key.Left, Engine.Key.Up, Engine.Key.Up, Engine.Key.Up, Engine.Key.Right, Engine.Key.Down, Engine.Key.Down, Engine.Key.Down, Engine.Key.Up })
        {
            Key(host, k);
            seen.Add(host.Focus.Current!.Node.Name);
        }
        // Tab shows the ring on 00. The third Up in a row has nothing above it and stays on 00.
        // The last Down leaves the grid for the wide button, and Up from its centre at x = 0
        // returns to the middle column, 21.
        Assert.Equal("00 01 11 21 20 10 00 00 01 11 21 Wide 21", string.Join(" ", seen));
    }

    [Fact]
    public void A_panel_takes_the_focus_to_its_default_and_gives_it_back_when_it_closes()
    {
        var row = new Row();
        var panel = Shade(row.Root, "Panel");
        var yes = MakeButton(panel, "Yes", -100, 0, row.Log);
        // Stands exactly where C does, so the focus landing on "Yes" shows that `DefaultFocus`
        // wins over whatever lies at the old place.
        MakeButton(panel, "No", 100, 0, row.Log);
        panel.Add<KeyBindings>().DefaultFocus = yes;
        panel.SetActive(false);

        Key(row.Host, Engine.Key.Tab);
        Key(row.Host, Engine.Key.Right);
        Key(row.Host, Engine.Key.Right);
        Assert.Equal("C", row.Focused);

        panel.SetActive(true);
        // Showing or hiding a panel moves the focus only in the next step, so a step has to come
        // before each check.
        row.Host.Step(Host.FixedStep);
        Assert.Equal("Yes", row.Focused);
        Key(row.Host, Engine.Key.Tab);
        Assert.Equal("No", row.Focused);
        Key(row.Host, Engine.Key.Tab);
        Assert.Equal("Yes", row.Focused);                 // only the panel's buttons: the rest lies under the shade

        panel.SetActive(false);
        row.Host.Step(Host.FixedStep);
        // The row was left on C and not on A, so this tells a restored focus from one that starts
        // over.
        Assert.Equal("C", row.Focused);
        Assert.Empty(row.Log);
    }

    [Fact]
    public void A_focused_control_that_goes_away_hands_the_focus_to_the_one_now_lying_over_its_place()
    {
        var host = Screen();
        var log = new List<string>();
        var root = Root(host, "Root");
        // A pile: the top card covers the lower part of the one below it.
        var lower = MakeButton(root, "Lower", 0, 35, log, w: 130, h: 184);
        var top = MakeButton(root, "Top", 0, -35, log, w: 130, h: 184);
        var far = MakeButton(root, "Far", 400, 0, log);
        // A delegate asked anew, so Lower can be pressed as soon as Top is hidden, with nothing
        // else to update.
        lower.Offered = () => !top.Node.ActiveSelf;        // only the top of the pile can be pressed
        Key(host, Engine.Key.Tab);
        Assert.Equal("Top", host.Focus.Current!.Node.Name);

        top.Node.SetActive(false);                        // it flew away
        host.Step(Host.FixedStep);
        Assert.Equal("Lower", host.Focus.Current!.Node.Name);

        lower.Node.SetActive(false);
        host.Step(Host.FixedStep);
        Assert.Null(host.Focus.Current);                  // nothing lies there now: no ring
        // Far lies to the right, yet Left reaches it: without a focus, the key brings the ring
        // back to a control instead of being refused for its direction.
        Key(host, Engine.Key.Left);                       // the next key starts from where it was
        Assert.Equal("Far", host.Focus.Current!.Node.Name);
        Assert.Empty(log);
    }

    [Fact]
    public void The_focus_ring_goes_round_the_focused_control_in_screen_pixels_and_hides_without_focus()
    {
        var row = new Row();
        var ringNode = new Node(row.Host, "Ring");
        var ring = ringNode.Add<FocusRing>();
        // The ring shows or hides its own node during a step, so one has to run before the first
        // check.
        row.Host.Step(Host.FixedStep);
        Assert.False(ringNode.ActiveSelf);
        Key(row.Host, Engine.Key.Tab);
        Assert.True(ringNode.ActiveSelf);
        Assert.Equal(row.Buttons[0].Node.WorldRect, ring.Shown);
        // The bright band lies just outside the button on every side.
        var band = ringNode.Find("Band0")!.WorldRect;
        var b = row.Buttons[0].Node.WorldRect;
        // Y + H is the upper edge, as world y grows upward. The outline sticks out by gap plus
        // thickness, once at the top and twice across the width, so a button 100 wide needs a band
        // of 100 + 2 * (gap + thickness).
        Assert.Equal(b.Y + b.H + ring.Gap + ring.Thickness, band.Y + band.H, 3);
        Assert.Equal(b.W + 2 * (ring.Gap + ring.Thickness), band.W, 3);
        // A press on empty space, with no button there, is enough to hide the ring.
        row.Host.Pointer.Feed(ScreenAt(0, 500), true);
        row.Host.Step(Host.FixedStep);
        Assert.False(ringNode.ActiveSelf);
    }

    [Fact]
    public void A_scene_load_lets_go_of_the_old_scenes_focus_and_hover()
    {
        var host = Screen();
        var log = new List<string>();
        host.Scenes.Register("Scenes/A", h => MakeButton(Root(h, "A"), "Old", 0, 0, log));
        // Placed away from (0, 0), where the pointer rests, so the new button cannot be hovered by
        // chance after the load.
        host.Scenes.Register("Scenes/B", h => MakeButton(Root(h, "B"), "New", 300, 300, log));
        host.LoadScene("Scenes/A");
        host.Pointer.Feed(ScreenAt(0, 0), false);
        Key(host, Engine.Key.Tab);
        Assert.Equal("Old", host.Focus.Current!.Node.Name);
        Assert.Equal("Old", host.Pointer.Hovered!.Node.Name);

        host.LoadScene("Scenes/B");
        // No step has run since the load, so the load itself must have let go; waiting for the
        // next step would leave references to the old scene's nodes.
        Assert.Null(host.Focus.Current);
        Assert.Null(host.Pointer.Hovered);
        Key(host, Engine.Key.Tab);                        // the ring is still up: the next key finds the new scene's button
        Assert.Equal("New", host.Focus.Current!.Node.Name);
        Assert.Empty(log);
    }

    // ---- hover and cursor ----

    [Fact]
    public void The_pointer_hovers_what_can_be_pressed_asks_for_a_hand_and_brightens_a_button()
    {
        var row = new Row();
        row.Buttons[1].Interactable = false;
        var outlined = row.Buttons[2];
        outlined.HoverOutline = true;
        var ringNode = new Node(row.Host, "HoverRing");
        var ring = ringNode.Add<FocusRing>();
        ring.Follows = FocusRing.Target.Hover;
        var backend = new RecordingBackend();
        var renderer = new SceneRenderer();

        (string hover, CursorKind cursor, bool ring, Rgba colour) At(float x)
        {
            // False means the pointer is not down: this only moves it, and no button is clicked.
            row.Host.Pointer.Feed(ScreenAt(x, 0), false);
            row.Host.Step(Host.FixedStep);
            renderer.Draw(row.Host, backend);
            // The colour is A's wherever the pointer is, so `At(0)` gives the plain colour and
            // `At(-300)` the brightened one. `Single` also demands that A draws exactly one quad.
            var colour = backend.QuadsOf(row.Buttons[0].Node).Single().Color;
            return (row.Host.Pointer.Hovered?.Node.Name ?? "-", row.Host.Pointer.Cursor, ringNode.ActiveSelf, colour);
        }

        var away = At(0);
        Assert.Equal(("-", CursorKind.Arrow, false), (away.hover, away.cursor, away.ring));
        var onA = At(-300);
        Assert.Equal(("A", CursorKind.Hand, false), (onA.hover, onA.cursor, onA.ring));
        // Toward white, not past it.
        Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f), away.colour);
        // Each channel covers the same share of its way to white: with a share t, 0.2 becomes 0.2
        // + 0.8 * t, which cannot pass 1 while t is at most 1.
        Assert.Equal(Rgba.Lerp(away.colour, Rgba.White, SceneRenderer.HoverBrighten), onA.colour);
        Assert.Equal(("-", CursorKind.Arrow, false), (At(-100).hover, At(-100).cursor, At(-100).ring));    // not interactable
        Assert.Equal(("C", CursorKind.Hand, true), (At(100).hover, At(100).cursor, At(100).ring));         // an outline instead
        // Relies on the line above having left the pointer on C.
        Assert.Equal(outlined.Node.WorldRect, ring.Shown);

        // The tree changes under a still pointer: the hover follows.
        outlined.Node.SetActive(false);
        // No pointer event is fed here, so the step itself has to look again at what lies under
        // the pointer.
        row.Host.Step(Host.FixedStep);
        Assert.Null(row.Host.Pointer.Hovered);
        outlined.Node.SetActive(true);
        row.Host.Step(Host.FixedStep);
        Assert.Same(outlined, row.Host.Pointer.Hovered);
        row.Host.Pointer.Leave();
        row.Host.Step(Host.FixedStep);
        Assert.Null(row.Host.Pointer.Hovered);
        Assert.False(ringNode.ActiveSelf);

        // The filter gets the hovered control and the cursor already chosen, and its answer
        // replaces that cursor. Over A the hand becomes a wait cursor; over empty space the arrow
        // is passed through.
        row.Host.Pointer.CursorFilter = (over, cursor) => over != null ? CursorKind.Wait : cursor;
        Assert.Equal(CursorKind.Wait, At(-300).cursor);
        Assert.Equal(CursorKind.Arrow, At(0).cursor);
    }

    [Fact]
    public void Presses_carry_their_click_count_and_a_running_number()
    {
        var host = Screen();
        var node = Root(host, "Target");
        node.Add<Image>();
        var seen = new List<(int, long)>();
        var tap = node.Add<TapProbe>();
        tap.Tapped += e => seen.Add((e.ClickCount, e.PressNumber));
        foreach (var clicks in new[] { 1, 2, 1 })
        {
            // The click count is handed in by the caller and must reach the handler unchanged,
            // while the press number is the host's own.
            host.Pointer.Feed(ScreenAt(0, 0), true, clicks);
            host.Pointer.Feed(ScreenAt(0, 0), false);
            host.Step(Host.FixedStep);
        }
        // The click count falls back to 1 on the third press, but the number runs on: 1, 2, 3.
        Assert.Equal([(1, 1L), (2, 2L), (1, 3L)], seen);
    }

    /// <summary>
    /// Passes the whole `PointerEvent` on to the test; `Button.Click` has no argument and could not
    /// show the counts.
    /// </summary>
    private sealed class TapProbe : Component, IPointerTapHandler
    {
        public event Action<PointerEvent>? Tapped;
        public void OnTap(PointerEvent e) => Tapped?.Invoke(e);
    }
}
