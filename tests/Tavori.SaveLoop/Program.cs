using Tavori.Desktop;
using Tavori.Engine;
using Tavori.Game;

// Usage: Tavori.SaveLoop <prefs file> <key>                writes a growing counter under the key until killed
//        Tavori.SaveLoop <prefs file> --record             saves the game's record through SaveData until killed
//        Tavori.SaveLoop <prefs file> --count <key> <n>    after a line on standard input, stores 1 .. n under the key, a save each
//        Tavori.SaveLoop <prefs file> --raise N|F <n>      after a line on standard input, raises pHiScoreN or pHiScoreF of the
//                                                          game's record by one n times, a save each, then prints the record it holds
//        Tavori.SaveLoop <data folder> --stats-results <n>  after a line on standard input, books n lost FreeCell deals in the
//                                                          statistics (moves 1000 + i), a save each, then prints "done"
//        Tavori.SaveLoop <data folder> --stats-clear       clears a FreeCell deal headless, prints "cleared <moves> <time>"
//                                                          the moment it is cleared, and plays on (the panel counting) until killed
// All pad what they write, so each save takes a moment.
// As the window does, before any file is opened.
LinuxFileOpener.Install();

if (args.Length < 2) { Console.Error.WriteLine("usage: Tavori.SaveLoop FILE KEY | FILE --record | FILE --count KEY N | FILE --raise N|F N | DIR --stats-results N | DIR --stats-clear"); return 2; }
var padding = new string('x', 64 * 1024);

if (args[1] == "--stats-results")
{
    var host = StatsChild.OnFolder(args[0]);
    GameBoot.Register(host);
    // Loaded before the other copy saves anything: each save here must merge with what it stored since.
    _ = Stats.Data;
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    Console.In.ReadLine();
    for (int i = 0; i < int.Parse(args[2]); i++)
        Stats.FreeCellResult(FreeCellDeal.Classic(i + 1), DealResult.Lost, 1000 + i, 1f, 0);
    Console.Out.WriteLine("done");
    return 0;
}

if (args[1] == "--stats-clear")
{
    StatsChild.ClearAndPlayOn(args[0]);
    return 0;
}

if (args[1] == "--count")
{
    var counted = new FilePrefStore(args[0], new LogSink());
    counted.SetString("pad-" + args[2], padding);
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    Console.In.ReadLine();
    int failed = 0;
    for (int i = 1; i <= int.Parse(args[3]); i++)
    {
        counted.SetString(args[2], i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (!counted.Save()) failed++;
    }
    Console.Out.WriteLine($"done {failed}");
    return 0;
}

if (args[1] == "--raise")
{
    var host = new Host(new Services { Prefs = new FilePrefStore(args[0]) });
    GameBoot.Register(host);
    host.Services.Log.Capacity = 1;
    var record = SaveData.Load();
    if (record is null)
    {
        record = new SaveData();
        SaveData.Init(record);
    }
    record.pNicName = padding;
    GameCtrl.pSaveData = record;
    Console.Out.WriteLine("ready");
    Console.Out.Flush();
    Console.In.ReadLine();
    for (int i = 0; i < int.Parse(args[3]); i++)
    {
        // Raised as a game raises it: one more than this copy holds, then saved.
        if (args[2] == "N") GameCtrl.pSaveData.pHiScoreN++;
        else GameCtrl.pSaveData.pHiScoreF++;
        SaveData.Save(GameCtrl.pSaveData);
    }
    Console.Out.WriteLine(SaveData.ToJson(GameCtrl.pSaveData).Replace(padding, "(padding)"));
    return 0;
}

if (args[1] == "--record")
{
    var host = new Host(new Services { Prefs = new FilePrefStore(args[0]) });
    GameBoot.Register(host);
    var record = SaveData.Load();
    if (record is null)
    {
        record = new SaveData();
        SaveData.Init(record);
    }
    GameCtrl.pSaveData = record;
    // The log would only grow: each save adds a line holding the whole record.
    host.Services.Log.Capacity = 1;
    for (long i = 0; ; i++)
    {
        // Both scores rise together, so a reader can tell that a record came from one save.
        record.pHiScoreN++;
        record.pHiScoreF = record.pHiScoreN;
        record.pNicName = padding;
        SaveData.Save(GameCtrl.pSaveData);
        // Ready once a record is on disk, so every kill lands on a store that has one.
        if (i == 0)
        {
            Console.Out.WriteLine("ready");
            Console.Out.Flush();
        }
    }
}

var store = new FilePrefStore(args[0]);
int.TryParse(store.GetString("counter"), out int n);
Console.Out.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    n++;
    store.SetString("counter", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    store.SetString(args[1], $"{{\"n\":{n},\"pad\":\"{padding}\"}}");
    store.Save();
}
