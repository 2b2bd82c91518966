using System.Text;
using Tavori.Engine;

namespace Tavori.Desktop;

/// <summary>The system's clipboard through SDL (on X11 the CLIPBOARD selection), called on the frame loop's thread.</summary>
internal sealed unsafe class SdlClipboard : IClipboard
{
    /// <summary>Bytes of the clipboard read at most: the game takes a short code from it, never a document.</summary>
    public const int ReadLimit = 64 * 1024;

    public string GetText()
    {
        byte* text = Sdl.GetClipboardText();
        if (text == null) return "";
        try
        {
            int n = 0;
            while (n < ReadLimit && text[n] != 0) n++;
            // Invalid UTF-8, or a character cut at the limit, reads as U+FFFD.
            return Encoding.UTF8.GetString(text, n);
        }
        finally
        {
            Sdl.Free(text);
        }
    }

    public bool SetText(string text)
    {
        // A lone surrogate cannot be written as UTF-8: it goes as U+FFFD.
        byte[] utf8 = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, utf8);
        fixed (byte* p = utf8) return Sdl.SetClipboardText(p) == 0;
    }
}
