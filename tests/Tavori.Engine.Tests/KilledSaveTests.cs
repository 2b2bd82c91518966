/*
 * Starts a child process that saves to one preference file, kills it at a random moment and
 * reopens the file with a FilePrefStore, twenty times over. The file stays in place between
 * rounds, so each child begins with what the last kill left. lastCounter carries the newest
 * counter seen from one round to the next.
 */
using System.Diagnostics;
using System.Text.Json;
using Tavori.Engine;

namespace Tavori.Engine.Tests;

public sealed class KilledSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tavori-kill-" + Guid.NewGuid().ToString("N"));

    public KilledSaveTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string ChildPath => Path.Combine(AppContext.BaseDirectory, "Tavori.SaveLoop.dll");

    [Fact]
    public void A_process_killed_while_saving_never_leaves_an_unreadable_store()
    {
        var file = Path.Combine(_dir, "prefs.json");
        var rnd = new Random(5);
        int lastCounter = 0, kills = 0;
        for (int round = 0; round < 20; round++)
        {
            using var child = Process.Start(new ProcessStartInfo("dotnet", $"\"{ChildPath}\" \"{file}\" rec")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            // The child's own "ready" line starts the clock, so the random delay does not include
            // the time the runtime takes to start.
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(rnd.Next(5, 120));
            child.Kill();
            child.WaitForExit();
            kills++;

            var log = new LogSink();
            var store = new FilePrefStore(file, log);
            Assert.Empty(log.Errors);
            Assert.Null(store.KeptAsidePath);
            // A child killed before its first save finished leaves no record, which is not an unreadable
            // one; once a record exists it must survive every later kill.
            if (!store.HasKey("counter")) { Assert.Equal(0, lastCounter); continue; }
            // Counter and record come from the same save, and never go backwards.
            int counter = int.Parse(store.GetString("counter"));
            using var rec = JsonDocument.Parse(store.GetString("rec"));
            Assert.Equal(counter, rec.RootElement.GetProperty("n").GetInt32());
            Assert.True(counter >= lastCounter);
            lastCounter = counter;
        }
        Assert.Equal(20, kills);
        // Without this the test could pass on nothing: if every kill came before the first save,
        // each round would take the continue above.
        Assert.True(lastCounter > 0);
    }
}
