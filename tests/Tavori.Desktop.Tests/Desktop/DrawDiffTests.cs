using Microsoft.Xna.Framework;
using Tavori.Engine;
using Tavori.Engine.Rendering;

namespace Tavori.Desktop.Tests.Desktop;

public class DrawDiffTests
{
    private static DrawQuad Card(float x, float y, Rgba? color = null) =>
        new() { Texture = "Images/FreeCellCard", X = x, Y = y, W = 65, H = 92, UW = 1, VH = 1, Color = color ?? Rgba.White, Node = null! };

    private static DrawText Clock(string value, LetterStyle[]? letters = null) => new()
    {
        Value = value, X = 15, Y = 34, W = 170, H = 40, PixelSize = 20, OutlinePixels = 3, Color = Rgba.White,
        Letters = letters, LetterCount = letters?.Length ?? 0, Node = null!,
    };

    private static LetterStyle[] Lifted(float dy) => [new() { OffsetY = dy, Scale = 1, Alpha = 1 }, new() { Scale = 1, Alpha = 1 }];

    /// <summary>Background, two cards and the clock; each case changes the second frame.</summary>
    private static void Table(DrawDiff d, DrawQuad? second = null, DrawText? clock = null, bool extra = false, bool swap = false)
    {
        d.Begin();
        d.Quad(new DrawQuad { X = 0, Y = 0, W = 540, H = 960, UW = 1, VH = 1, Color = Rgba.Black, Node = null! });
        d.Quad(Card(100, 200));
        if (swap) d.Text(clock ?? Clock("00:00:00"));
        d.Quad(second ?? Card(300, 200));
        if (!swap) d.Text(clock ?? Clock("00:00:00"));
        if (extra) d.Quad(Card(10, 10));
    }

    /// <summary>The second frame of each case.</summary>
    private static void Second(DrawDiff d, string change)
    {
        switch (change)
        {
            case "nothing": Table(d); break;
            case "a card moved": Table(d, second: Card(310, 260)); break;
            case "a card tinted": Table(d, second: Card(300, 200, new Rgba(0.8f, 0.8f, 0.8f))); break;
            case "the clock ticked": Table(d, clock: Clock("00:00:01")); break;
            case "a letter lifted": Table(d, clock: Clock("00:00:00", Lifted(-30))); break;
            case "a card more": Table(d, extra: true); break;
            case "another order": Table(d, swap: true); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("nothing", 0, 0, 0, 0)]
    // Old and new place, each grown by the filter's reach of 2 pixels.
    [InlineData("a card moved", 298, 198, 79, 156)]
    [InlineData("a card tinted", 298, 198, 69, 96)]
    // The label's rectangle grown by its size, outline and 2 pixels on every side.
    [InlineData("the clock ticked", -10, 9, 220, 90)]
    // A letter lifted by 30 pixels reaches that much further.
    [InlineData("a letter lifted", -40, -21, 280, 150)]
    [InlineData("a card more", -1, 0, 0, 0)]
    [InlineData("another order", -1, 0, 0, 0)]
    public void The_damage_covers_what_changed_since_the_previous_frame(string change, int x, int y, int w, int h)
    {
        var expected = x == -1 ? DrawDiff.Everything : new Rectangle(x, y, w, h);
        var d = new DrawDiff();
        Table(d);
        Assert.Equal(DrawDiff.Everything, d.Damage());   // the first frame has nothing to compare with
        d.Swap();

        Second(d, change);

        Assert.True(expected == d.Damage(), $"{change}: damage {d.Damage()}, expected {expected}");
    }

    // A card under the clip 300..340 x 200..250, then moved or given a larger clip (280..340 x 180..250).
    [Theory]
    [InlineData("moved inside its clip", 300, 200, 310, 230, false, 300, 200, 40, 50)]
    [InlineData("moved where its clip hides it", 600, 700, 610, 700, false, 0, 0, 0, 0)]
    // The old clipped part and the new one, the card's box reaching 2 pixels past its corner.
    [InlineData("clip grown", 300, 200, 300, 200, true, 298, 198, 42, 52)]
    public void A_clipped_item_damages_only_what_its_clip_lets_it_draw(string change, float x0, float y0, float x1, float y1,
        bool grown, int dx, int dy, int dw, int dh)
    {
        var d = new DrawDiff();
        var before = Card(x0, y0);
        before.Clip = new PixelRect(300, 200, 40, 50);
        var after = Card(x1, y1);
        after.Clip = grown ? new PixelRect(280, 180, 60, 70) : before.Clip;
        d.Begin();
        d.Quad(before);
        d.Swap();
        d.Begin();
        d.Quad(after);
        var damage = d.Damage();
        if (dw == 0) Assert.True(damage.IsEmpty, $"{change}: damage {damage}, expected none");
        else Assert.True(new Rectangle(dx, dy, dw, dh) == damage, $"{change}: damage {damage}, expected {new Rectangle(dx, dy, dw, dh)}");
    }

    [Fact]
    public void A_still_letter_effect_damages_nothing_until_its_letters_move()
    {
        var d = new DrawDiff();
        foreach (var dy in new[] { -5f, -5f, -6f })
        {
            d.Swap();
            Table(d, clock: Clock("00:00:00", Lifted(dy)));
        }
        Assert.NotEqual(Rectangle.Empty, d.Damage());
        d.Swap();
        Table(d, clock: Clock("00:00:00", Lifted(-6f)));
        Assert.Equal(Rectangle.Empty, d.Damage());
    }

    [Fact]
    public void A_label_drawn_from_its_buffer_damages_when_the_buffer_changes_in_place()
    {
        // A running clock hands the same character array every frame, written over with the new time.
        var buffer = "00:00:00".ToCharArray();
        var clock = Clock("");
        clock.Chars = buffer;
        var d = new DrawDiff();
        Table(d, clock: clock);
        d.Swap();
        "00:00:01".CopyTo(buffer);
        Table(d, clock: clock);
        Assert.Equal(new Rectangle(-10, 9, 220, 90), d.Damage());

        d.Swap();
        Table(d, clock: clock);
        Assert.Equal(Rectangle.Empty, d.Damage());
        var rec = new RecordingBackend();
        rec.Begin(System.Numerics.Vector2.Zero);
        "00:00:02".CopyTo(buffer);
        d.Replay(rec);
        Assert.Equal("00:00:01", rec.Texts.Single().Value);   // what was recorded, not what the buffer holds now
    }

    /// <summary>Letters 10 pixels wide from the text's left edge, as tall as the text: what a font would measure (letters an effect moves it does not).</summary>
    private sealed class TenPixelLetters : ITextInk
    {
        public Rectangle? Ink(in DrawText t) =>
            t.Letters != null ? null : new Rectangle((int)t.X, (int)t.Y, 10 * t.Chars.Length, (int)t.PixelSize);

        public Rectangle? Changed(in DrawText now, in DrawText before)
        {
            int same = now.Chars.Span.CommonPrefixLength(before.Chars.Span);
            if (same == 0) return null;
            var both = Rectangle.Union(Ink(now)!.Value, Ink(before)!.Value);
            return new Rectangle(both.X + 10 * same, both.Y, both.Width - 10 * same, both.Height);
        }
    }

    [Theory]
    // Only the last letter changed: its place alone.
    [InlineData("the clock ticked", 85, 34, 10, 20)]
    // A text that changed from its first letter: all its letters, old and new.
    [InlineData("all letters", 15, 34, 80, 20)]
    // A text moved: its old and its new letters.
    [InlineData("moved", 15, 34, 90, 30)]
    public void Measured_texts_damage_only_their_letters(string change, int x, int y, int w, int h)
    {
        var d = new DrawDiff { Ink = new TenPixelLetters() };
        Table(d);
        d.Swap();
        var clock = change switch
        {
            "the clock ticked" => Clock("00:00:01"),
            "all letters" => Clock("10:00:00"),
            _ => Clock("00:00:00") with { X = 25, Y = 44 },
        };
        Table(d, clock: clock);
        Assert.Equal(new Rectangle(x, y, w, h), d.Damage());
    }

    [Fact]
    public void Replay_inside_a_rectangle_draws_only_what_reaches_into_it_and_every_text_it_cannot_measure()
    {
        var d = new DrawDiff { Ink = new TenPixelLetters() };
        d.Begin();
        d.Quad(Card(100, 200));
        d.Quad(Card(300, 200));
        d.Text(Clock("00:00:00"));                          // letters at 15..95 x 34..54
        d.Text(Clock("12", Lifted(-3)) with { X = 400 });   // moving letters, which this measurer does not measure
        var rec = new RecordingBackend();
        rec.Begin(System.Numerics.Vector2.Zero);

        d.Replay(rec, new Rectangle(90, 190, 20, 20));

        Assert.Equal([100f], rec.Quads.Select(q => q.X));
        Assert.Equal(["12"], rec.Texts.Select(t => t.Value));
        rec.Begin(System.Numerics.Vector2.Zero);
        d.Replay(rec, new Rectangle(90, 50, 10, 10));
        Assert.Empty(rec.Quads);
        Assert.Equal(["00:00:00", "12"], rec.Texts.Select(t => t.Value));
    }

    [Fact]
    public void Replay_draws_the_frame_in_order_with_each_text_keeping_its_own_letters()
    {
        var d = new DrawDiff();
        var letters = Lifted(-7);
        d.Begin();
        d.Text(Clock("AB", letters));
        letters[0].OffsetY = 99;   // the renderer reuses its letter array for the next label
        d.Quad(Card(1, 2));
        d.Text(Clock("C"));
        var rec = new RecordingBackend();

        rec.Begin(System.Numerics.Vector2.Zero);
        d.Replay(rec);

        Assert.Equal(new[] { true, false, true }, rec.Order.Select(i => i.IsText));
        Assert.Equal(["AB", "C"], rec.Texts.Select(t => t.Value));
        Assert.Equal(-7, rec.Texts[0].Letters![0].OffsetY);
        Assert.Null(rec.Texts[1].Letters);
        Assert.Equal(1, rec.Quads[0].X);
    }
}
