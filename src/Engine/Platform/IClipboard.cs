namespace Tavori.Engine;

/// <summary>The system's clipboard, for text.</summary>
public interface IClipboard
{
    /// <summary>The text on the clipboard; empty when it holds none (or no text).</summary>
    string GetText();

    /// <summary>Puts the text on the clipboard; false when the system refused it.</summary>
    bool SetText(string text);
}

/// <summary>A clipboard of this process alone: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText() => _text;

    public bool SetText(string text)
    {
        _text = text ?? "";
        return true;
    }
}
