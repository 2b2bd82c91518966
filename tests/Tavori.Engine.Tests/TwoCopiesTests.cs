/*
 * Starts two child processes that write different keys to one preference file while the test reads
 * that file. StartChild returns once a child has reported ready, and a line on its input then sets
 * it saving, so the two runs overlap. The reads in between check that neither counter falls, and
 * the final read checks that both finished whole.
 */
using System.Diagnostics;
using Tavori.Engine;
using Xunit.Abstractions;

namespace Tavori.Engine.Tests;

/// <summary>Two processes saving one store file at the same time, as two copies of the game on one data folder do.</summary>
public sealed class TwoCopiesTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tavori-two-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed yet is left behind and does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Tavori.SaveLoop in one of its modes, started and waiting for the word to go.</summary>
    public static Process StartChild(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tavori.SaveLoop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        var child = Process.Start(psi)!;
        // Blocks until the child speaks; if it ends without a word, ReadLine gives null and the
        // assertion fails here.
        Assert.Equal("ready", child.StandardOutput.ReadLine());
        return child;
    }

    [Fact]
    public void Two_processes_saving_their_own_keys_at_once_lose_none_of_each_others_saves()
    {
        const int Saves = 150;
        var file = Path.Combine(_dir, "prefs.json");
        using var a = StartChild(file, "--count", "a", Saves.ToString());
        using var b = StartChild(file, "--count", "b", Saves.ToString());
        var clock = Stopwatch.StartNew();
        a.StandardInput.WriteLine("go");
        b.StandardInput.WriteLine("go");
        a.StandardInput.Flush();
        b.StandardInput.Flush();

        // Read while they write: each key only ever goes up.
        int lastA = 0, lastB = 0, reads = 0;
        while (!(a.HasExited && b.HasExited) && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            // A new store each time, so a pass does not rest on what an earlier one loaded. A
            // missing or unreadable number counts as 0.
            var seen = new FilePrefStore(file);
            int sa = int.TryParse(seen.GetString("a"), out var x) ? x : 0, sb = int.TryParse(seen.GetString("b"), out var y) ? y : 0;
            Assert.True(sa >= lastA && sb >= lastB, $"went back: a {lastA} → {sa}, b {lastB} → {sb}");
            (lastA, lastB) = (sa, sb);
            reads++;
        }
        Assert.Equal("done 0", a.StandardOutput.ReadLine());
        Assert.Equal("done 0", b.StandardOutput.ReadLine());
        a.WaitForExit();
        b.WaitForExit();

        var stored = new FilePrefStore(file);
        output.WriteLine($"{2 * Saves} saves by two processes in {clock.ElapsedMilliseconds} ms, {reads} reads between them");
        // If one process wrote back an old copy of the other's key, that last count could end
        // below 150.
        Assert.Equal((Saves.ToString(), Saves.ToString()), (stored.GetString("a"), stored.GetString("b")));
        // The long values show whether large contents survive the competing writes whole.
        Assert.Equal(new string('x', 64 * 1024), stored.GetString("pad-a"));
        Assert.Equal(new string('x', 64 * 1024), stored.GetString("pad-b"));
    }
}
