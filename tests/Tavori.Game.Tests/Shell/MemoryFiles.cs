using Tavori.Engine;

namespace Tavori.Game.Tests.Shell;

/// <summary>The game's own data files held in memory, kept from one start of the game to the next as a data folder keeps them.</summary>
internal sealed class MemoryFiles
{
    private readonly Dictionary<string, MemoryPrefStore> _files = new();

    public IPrefStore Open(string name, LogSink _)
    {
        if (!_files.TryGetValue(name, out var store)) _files[name] = store = new MemoryPrefStore();
        return store;
    }

    public MemoryPrefStore StatsFile => (MemoryPrefStore)Open(Stats.FILE_NAME, null!);

    /// <summary>The statistics as stored now (what a new start of the game would load).</summary>
    public StatsData Stored =>
        StatsData.FromJson(StatsFile.GetString(Stats.DATA_KEY)).data ?? throw new InvalidOperationException("no statistics stored");

    /// <summary>Saves of the statistics so far.</summary>
    public int Saves => StatsFile.SaveCount;
}
