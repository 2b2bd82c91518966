/*
 * Works the deal entry panel by keys, taps and the clipboard. Each test gets its table from Open,
 * which starts the scene with a fixed seed and leaves the panel open; Deal sends keys that end in
 * a deal and waits for the cards to land. Tree takes the layout before and after, so a test can
 * tell whether the same cards lie in the same places. The typed text, the message line and the
 * clipboard are checked along the way, because a refused entry must change the message but not the
 * table.
 */
using Tavori.Engine;

namespace Tavori.Game.Tests.Solitaire;

/// <summary>
/// The deal entry shows the deal in play by its code, copies it to the clipboard and takes it back from
/// there: a random deal comes back as the very same layout; what names no layout is refused.
/// </summary>
public class DealEntryTests
{
    /// <summary>
    /// Copies the columns into arrays, so a layout kept from earlier does not change when the table
    /// is dealt again.
    /// </summary>
    private static int[][] Tree(FreeCellTable t) => t.Fc.mCardTree.Select(l => l.ToArray()).ToArray();

    /// <summary>
    /// The G key opens the entry on the running table; the assertion stops a test early if the
    /// panel did not come up.
    /// </summary>
    private static FreeCellTable Open(int seed = 6, string language = "en")
    {
        var game = TestGame.Start(ScenePaths.FreeCell, seed, language: language);
        var t = FreeCellTable.Attach(game);
        t.Game.Keys("G");
        Assert.True(t.Fc.mDealEntry.IsOpen);
        return t;
    }

    /// <summary>
    /// For key sequences that end in a new deal: the cards must have settled before the table is
    /// read or the next key is sent.
    /// </summary>
    private static void Deal(FreeCellTable t, string keys)
    {
        t.Game.Keys(keys);
        t.Settle();
    }

    [Fact]
    public void A_random_deal_copied_and_pasted_back_is_dealt_as_the_same_layout()
    {
        var t = Open();
        var random = Tree(t);
        var clipboard = t.Game.Host.Services.Clipboard;
        Assert.Equal("This deal", t.Game.Text("DealCaption"));
        // The panel shows the code in full, on lines, and the code it shows deals this table.
        string shown = t.Game.Text("DealCode");
        Assert.Equal(3, shown.Split('\n').Length);
        Assert.True(FreeCellDeal.TryParse(shown, out var deal));
        // The shown code is parsed with its line breaks still in it, and must give the layout that
        // was on the table before the panel was used.
        Assert.Equal(random, deal.Cards().Select(l => l.ToArray()));

        t.Game.Keys("Ctrl+C");
        Assert.Equal("Copied to the clipboard", t.Game.Text("DealMessage"));
        string copied = clipboard.GetText();
        Assert.Equal(t.Fc.mDeal.Code, copied);
        Assert.Equal(shown.Replace("\n", "-"), copied);

        // Puts a different deal on the table first. Without it, a paste that dealt nothing would
        // still leave the random layout and pass. Esc closes the panel and G opens it again before
        // 617 is typed.
        Deal(t, "Esc G 6 1 7 Enter");
        Assert.Equal("Deal #617", t.Game.Text("DealName"));
        t.Game.Keys("G");
        Assert.Equal("#617", t.Game.Text("DealCode"));
        t.Game.Keys("Ctrl+V");
        // The field holds the code without its dashes, while the clipboard text keeps them.
        Assert.Equal(copied.Replace("-", ""), t.Fc.mDealEntry.Typed);
        Assert.Equal("A deal number (1 to 1000000) or a deal code", t.Game.Text("DealMessage"));
        Deal(t, "Enter");
        Assert.False(t.Fc.mDealEntry.IsOpen);
        Assert.Equal("Random deal", t.Game.Text("DealName"));
        Assert.Equal(random, Tree(t));

        // A classic deal copies its number, which deals it again.
        Deal(t, "G 6 1 7 Enter");
        t.Game.Keys("G");
        t.Game.Tap("DealCopy");
        Assert.Equal("617", clipboard.GetText());
        t.Game.Tap("DealPaste");
        Assert.Equal("617", t.Fc.mDealEntry.Typed);
    }

    /// <summary>
    /// The rows cover trimming, joining to what is already typed, raising to capitals, a clipboard
    /// with nothing usable, and cutting to length. For example, "6" typed and "17" pasted give
    /// "617", and 60 sevens are cut to CODE_LEN. Text of only spaces, line breaks and dashes counts
    /// as no text and leaves "61" as it was.
    /// </summary>
    public static TheoryData<string, string, string, string> Pastes => new()
    {
        // typed first, the clipboard, typed after the paste, the line under the field
        { "", "  #617\n", "#617", "A deal number (1 to 1000000) or a deal code" },
        { "6", "17", "617", "A deal number (1 to 1000000) or a deal code" },
        { "", "1a4er7en 6smtkpst-wpyjfxwx", "1A4ER7EN6SMTKPSTWPYJFXWX", "A deal number (1 to 1000000) or a deal code" },
        { "61", "", "61", "The clipboard holds no text" },
        { "61", " \n - ", "61", "The clipboard holds no text" },
        { "", new string('7', 60), new string('7', FreeCellDeal.CODE_LEN), "A deal number (1 to 1000000) or a deal code" },
        { "", "Deal #617", "DEAL#617", "A deal number (1 to 1000000) or a deal code" },     // kept, to be refused at DEAL
    };

    [Theory]
    [MemberData(nameof(Pastes))]
    public void A_paste_adds_the_clipboard_text_without_spaces_and_dashes_as_far_as_it_fits(string before, string clipboard, string typed, string line)
    {
        var t = Open();
        // Types the opening text one key at a time, as a player would, so the paste meets a field
        // that is already partly filled.
        foreach (char c in before) t.Game.Keys(c.ToString());
        t.Game.Host.Services.Clipboard.SetText(clipboard);
        t.Game.Tap("DealPaste");
        Assert.Equal(typed, t.Fc.mDealEntry.Typed);
        Assert.Equal(line, t.Game.Text("DealMessage"));
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "en", "That is no deal number or code" },
        { "ja", "番号でもコードでもありません" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_code_with_one_character_mistyped_is_refused_and_deals_nothing(string language, string refused)
    {
        var t = Open(language: language);
        var before = Tree(t);
        string code = t.Fc.mDeal.Code.Replace("-", "");
        // The last rank digit one higher (Z wraps to 0): the check value no longer matches.
        int at = FreeCellDeal.RANK_LEN - 1;
        // Stepping to the next of the 32 digits keeps the character a valid one, so the refusal
        // comes from the check value and not from an unknown letter.
        char wrong = FreeCellDeal.CODE_DIGITS[(FreeCellDeal.CODE_DIGITS.IndexOf(code[at]) + 1) % 32];
        t.Game.Host.Services.Clipboard.SetText(code[..at] + wrong + code[(at + 1)..]);
        t.Game.Keys("Ctrl+V Enter");
        // A refusal leaves the panel open with the typed text still in it, which is what lets the
        // player correct the end of the code instead of starting over.
        Assert.True(t.Fc.mDealEntry.IsOpen);
        Assert.Equal(refused, t.Game.Text("DealMessage"));
        Assert.Equal(before, Tree(t));

        // Put right: the last three characters again, the wrong one among them.
        t.Game.Keys("Backspace Backspace Backspace");
        // A paste is added at the end of the field, so after three erased characters only the last
        // three of the code are needed.
        t.Game.Host.Services.Clipboard.SetText(code[^3..]);
        t.Game.Keys("Ctrl+V");
        Assert.Equal(code, t.Fc.mDealEntry.Typed);
        Deal(t, "Enter");
        Assert.False(t.Fc.mDealEntry.IsOpen);
        Assert.Equal(before, Tree(t));
    }

    [Fact]
    public void Every_letter_of_a_code_types_even_where_the_shell_binds_it()
    {
        var t = Open();
        bool muted = t.Game.Host.Audio.Muted;
        // G opens the entry and M mutes outside it. Here both must arrive as plain letters, so the
        // mute state is compared with the one noted before typing.
        t.Game.Keys("M W G S H");
        Assert.Equal("MWGSH", t.Fc.mDealEntry.Typed);
        Assert.Equal(muted, t.Game.Host.Audio.Muted);
        t.Game.Keys("Esc M");
        Assert.NotEqual(muted, t.Game.Host.Audio.Muted);                // outside the entry M mutes as before
    }

    public static TheoryData<string, string[]> Labels => new()
    {
        { "en", ["Choose deal", "This deal", "COPY", "PASTE", "ERASE", "CANCEL", "DEAL", "Copied to the clipboard", "The clipboard holds no text"] },
        { "ja", ["ディールを選ぶ", "このディール", "コピー", "貼り付け", "消す", "やめる", "配る", "クリップボードにコピーしました", "クリップボードに文字がありません"] },
    };

    [Theory]
    [MemberData(nameof(Labels))]
    public void The_panel_speaks_the_language_of_the_game(string language, string[] texts)
    {
        var t = Open(language: language);
        // The captions are looked up below their own button, because the nodes are all named
        // "Label" and a search by that name alone could not tell them apart.
        string Label(string button) => t.Game.Node(button).Find("Label")!.Require<Text>().Value;
        var seen = new List<string>
        {
            t.Game.Text("DealTitle"), t.Game.Text("DealCaption"),
            Label("DealCopy"), Label("DealPaste"), Label("DealErase"), Label("DealCancel"), Label("DealOk"),
        };
        t.Game.Keys("Ctrl+C");
        seen.Add(t.Game.Text("DealMessage"));
        // The copy just made left the deal code on the clipboard; it has to be emptied to bring up
        // the other message.
        t.Game.Host.Services.Clipboard.SetText("");
        t.Game.Keys("Ctrl+V");
        seen.Add(t.Game.Text("DealMessage"));
        Assert.Equal(texts, seen);
    }

    [Fact]
    public void Copy_and_paste_take_the_focus_ring_and_Enter_presses_them()
    {
        var t = Open();
        var visited = new List<string>();
        // Stops once the two buttons have been met. The limit of 40 Tab presses ends the loop if
        // the ring never reaches one of them, and the assertions below then fail.
        for (int i = 0; i < 40 && visited.Count(v => v.EndsWith("/DealCopy") || v.EndsWith("/DealPaste")) < 2; i++)
        {
            t.Game.Keys("Tab");
            visited.Add(t.Game.Focused);
            if (t.Game.Focused.EndsWith("/DealCopy"))
            {
                // Enter also confirms a deal in this panel. The copy message and the still open
                // panel show that it pressed the focused button instead.
                t.Game.Keys("Enter");
                Assert.Equal("Copied to the clipboard", t.Game.Text("DealMessage"));
                Assert.True(t.Fc.mDealEntry.IsOpen);
            }
        }
        Assert.Contains(visited, v => v.EndsWith("/DealCopy"));
        Assert.Contains(visited, v => v.EndsWith("/DealPaste"));
        Assert.All(visited, v => Assert.Contains("/DealEntry/", v));    // the ring stays on the panel
    }

    [Fact]
    public void Copy_and_paste_brighten_and_show_the_hand_under_the_pointer()
    {
        var t = Open();
        foreach (var name in new[] { "DealCopy", "DealPaste" })
        {
            // Feeds a position with the button up, so this is hovering and not a press; the frame
            // after it lets the pointer find the node beneath.
            t.Game.Host.Pointer.Feed(t.Game.ScreenPointOf(name), false);
            t.Game.RunFrames(1);
            Assert.Equal(name, t.Game.Host.Pointer.Hovered?.Node.Name);
            Assert.Equal(CursorKind.Hand, t.Game.Host.Pointer.Cursor);
        }
    }
}
