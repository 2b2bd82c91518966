/*
 * Covers the tile itself: which sheet frame a number and colour map to, how a tile is created for
 * either game, the limits on SetNum, matching and greying. The freeCell argument of Create picks
 * the behaviour: true shows the face at once at card size, false keeps the template's picture and
 * size until SetNum is called. The sheet used for faces is shared between tiles, so the order in
 * which tiles are created matters. Number 14 is the star, which matches any number.
 */
using System.Numerics;
using Tavori.Engine;

namespace Tavori.Game.Tests.Common;

public class NumTests
{
    private static SpriteSheet Sheet(TestGame game, string path) => game.Host.Resources.Load<SpriteSheet>(path);

    /// <summary>
    /// A colour takes 16 frames, two rows of eight. The frame is 16 * col + num - 1 up to number 7
    /// and 16 * col + num from 8 on, so number 8 in colour 2 is 32 + 8 = 40.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(7, 0, 6)]
    [InlineData(8, 0, 8)]      // frame 7 is skipped
    [InlineData(14, 0, 14)]
    [InlineData(1, 1, 16)]
    [InlineData(8, 2, 40)]
    [InlineData(13, 3, 61)]
    [InlineData(14, 3, 62)]
    public void Face_frames_follow_the_sheet_grid(int num, int col, int frame) =>
        Assert.Equal(frame, Num.FrameIndex(num, col));

    [Fact]
    public void Every_face_has_its_own_cell_in_its_colour_s_two_rows_and_none_in_the_last_column()
    {
        var seen = new HashSet<int>();
        for (int c = 0; c < 4; c++)
            for (int n = 1; n <= 14; n++)
            {
                int f = Num.FrameIndex(n, c);
                Assert.True(seen.Add(f));
                Assert.NotEqual(7, f % 8);
                // Numbers 1 to 7 fill a colour's first row and 8 to 14 its second. For 14 in
                // colour 3 the frame is 62, which is row 7, column 6.
                Assert.Equal(n <= 7 ? 2 * c : 2 * c + 1, f / 8);
                Assert.Equal(n <= 7 ? n - 1 : n - 8, f % 8);
            }
    }

    [Fact]
    public void A_solitaire_tile_shows_its_face_at_once_at_card_size()
    {
        var (game, scene, canvas) = CommonScene.Start();
        var tile = Num.Create(scene, new Vector2(10, 20), 2, 12, canvas, true);

        Assert.Equal((12, 2, 0, true), (tile.Number, tile.Color, tile.Area, tile.Active));
        Assert.Equal(new Vector2(Num.CARD_W, Num.CARD_H), tile.Node.Size);
        Assert.Equal(new Vector3(10, 20, 0), tile.Node.LocalPosition);
        Assert.Same(canvas, tile.Node.Parent);
        Assert.Equal(Sheet(game, "Images/FreeCellCard")[Num.FrameIndex(12, 2)], tile.Node.Require<Image>().Sprite);
        Assert.NotNull(tile.Spark);
        Assert.NotNull(tile.Select);
        Assert.NotSame(tile.Spark, tile.Select);
    }

    [Fact]
    public void A_bingo_tile_keeps_the_template_picture_until_its_face_is_set()
    {
        var (game, scene, canvas) = CommonScene.Start();
        // An untouched instance of the template serves as the reference for picture and size.
        var template = game.Host.Resources.Load<Template>("Prefabs/Num").Instantiate(canvas);
        var tile = Num.Create(scene, Vector2.Zero, 3, 14, canvas, false);
        var img = tile.Node.Require<Image>();

        Assert.Equal(template.Require<Image>().Sprite, img.Sprite);
        Assert.Equal(template.Size, tile.Node.Size);
        Assert.Equal((14, 3), (tile.Number, tile.Color));

        // The number and colour were stored by Create already; passing the same values again is
        // what draws the face, here frame 48 + 14 = 62.
        tile.SetNum(tile.Number, tile.Color);
        Assert.Equal(Sheet(game, "Images/TavoriCard")[62], img.Sprite);
    }

    [Fact]
    public void Faces_come_from_the_sheet_of_the_game_whose_tile_was_made_last()
    {
        var (game, scene, canvas) = CommonScene.Start();
        var card = Num.Create(scene, Vector2.Zero, 0, 1, canvas, true);
        // This second tile is never used itself. Creating it switches the shared sheet, so the
        // card made earlier takes its next face, frame 16 + 4 = 20, from the other game's sheet.
        Num.Create(scene, Vector2.Zero, 0, 1, canvas, false);
        card.SetNum(5, 1);
        Assert.Equal(Sheet(game, "Images/TavoriCard")[20], card.Node.Require<Image>().Sprite);
    }

    /// <summary>
    /// Each case steps just past one limit: numbers run from 1 to 14 and colours from 0 to 3. The
    /// other argument is valid, so a bad value alone must stop the whole change.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(15, 0)]
    [InlineData(5, -1)]
    [InlineData(5, 4)]
    public void SetNum_outside_the_limits_changes_nothing(int num, int col)
    {
        var (_, scene, canvas) = CommonScene.Start();
        var tile = Num.Create(scene, Vector2.Zero, 1, 9, canvas, true);
        var face = tile.Node.Require<Image>().Sprite;

        tile.SetNum(num, col);
        Assert.Equal((9, 1), (tile.Number, tile.Color));
        Assert.Equal(face, tile.Node.Require<Image>().Sprite);
    }

    [Theory]
    [InlineData(5, 5, true)]
    [InlineData(5, 14, true)]
    [InlineData(14, 5, true)]
    [InlineData(14, 14, true)]
    [InlineData(5, 6, false)]
    [InlineData(13, 1, false)]
    public void Numbers_match_when_equal_or_either_is_the_star(int a, int b, bool eq)
    {
        var (_, scene, canvas) = CommonScene.Start();
        var x = Num.Create(scene, Vector2.Zero, 0, a, canvas, false);
        var y = Num.Create(scene, Vector2.Zero, 1, b, canvas, false);
        Assert.Equal(eq, x.IsNumEq(y));
        // Matching is asked both ways round, since the star may be on either side.
        Assert.Equal(eq, y.IsNumEq(x));
        // The tiles have colours 0 and 1, so even a star must not make the colours match.
        Assert.False(x.IsColEq(y));
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    public void Colours_match_only_when_equal(int a, int b, bool eq)
    {
        var (_, scene, canvas) = CommonScene.Start();
        // Both tiles are stars, which shows that the star's freedom covers numbers only and not
        // colours.
        var x = Num.Create(scene, Vector2.Zero, a, 14, canvas, false);
        var y = Num.Create(scene, Vector2.Zero, b, 14, canvas, false);
        Assert.Equal(eq, x.IsColEq(y));
    }

    [Fact]
    public void Nothing_matches_an_absent_tile()
    {
        var (_, scene, canvas) = CommonScene.Start();
        // The star is the hardest case, as it matches every number; even so, null must give false
        // and not throw.
        var star = Num.Create(scene, Vector2.Zero, 0, 14, canvas, false);
        Assert.False(star.IsNumEq(null));
        Assert.False(star.IsColEq(null));
    }

    [Fact]
    public void An_untouchable_tile_is_grey_and_white_again_when_touchable()
    {
        var (_, scene, canvas) = CommonScene.Start();
        var tile = Num.Create(scene, Vector2.Zero, 0, 3, canvas, true);
        var img = tile.Node.Require<Image>();

        tile.SetActive(false);
        Assert.False(tile.Active);
        // Grey is a tint of 0.75 on each colour channel with full opacity, so the face stays
        // visible.
        Assert.Equal(new Rgba(0.75f, 0.75f, 0.75f, 1), img.Color);
        tile.SetActive(true);
        Assert.Equal(Rgba.White, img.Color);
    }
}
