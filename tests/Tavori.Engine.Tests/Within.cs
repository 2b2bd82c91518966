namespace Tavori.Engine.Tests;

/// <summary>Runs work on a thread of its own and fails the test if it has not ended in time (a blocked open, say).</summary>
internal static class Within
{
    public static T Seconds<T>(double seconds, Func<T> work, string what)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = work(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), $"{what} blocked");
        if (failure != null) throw new InvalidOperationException(what + " threw", failure);
        return result;
    }
}
