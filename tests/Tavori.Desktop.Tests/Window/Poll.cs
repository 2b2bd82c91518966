namespace Tavori.Desktop.Tests.Window;

/// <summary>Reads something from the X server or the window until it is as wanted.</summary>
public static class Poll
{
    /// <summary>Reads until <paramref name="ok"/> holds; on a timeout the last reading is in the message (a picture kept as a PNG file).</summary>
    public static T Until<T>(Func<T> read, Func<T, bool> ok, string what, int seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        T last = read();
        while (!ok(last))
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"not seen within {seconds} s: {what}; last: {(last is WindowPicture p ? Kept(p) : $"{last}")}");
            Thread.Sleep(25);
            last = read();
        }
        return last;
    }

    /// <summary>Keeps a picture a check failed on, for a look; returns where.</summary>
    public static string Kept(WindowPicture p, string what = "seen")
    {
        var path = Path.Combine(Path.GetTempPath(), $"tavori-{what}-{Guid.NewGuid():N}.png");
        p.WritePng(path);
        return $"picture kept at {path}";
    }
}
