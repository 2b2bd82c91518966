using System.Text;

namespace Tavori.Desktop;

/// <summary>Where a line that breaks between letters (Japanese has no spaces) may end.</summary>
public static class LineBreak
{
    /// <summary>Marks that never begin a line: closing brackets, full stops and commas, small kana, the long vowel.</summary>
    private const string NoStart = "。、，．）」』】〕！？：；・ー…ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮ)]}!?,.:;%";
    /// <summary>Marks that never end a line: opening brackets.</summary>
    private const string NoEnd = "（「『【〔([{";

    /// <summary>
    /// The length of the first line when <paramref name="fit"/> letters of <paramref name="text"/> fit: one
    /// less (three times at most) while the next line would begin with a closing mark or this one
    /// end with an opening one. Never below 1.
    /// </summary>
    public static int Before(StringBuilder text, int fit)
    {
        for (int at = fit; at >= 1 && at >= fit - 3; at--)
            if (at >= text.Length || (NoStart.IndexOf(text[at]) < 0 && NoEnd.IndexOf(text[at - 1]) < 0)) return at;
        return fit;
    }
}
