using Tavori.Engine;
using Tavori.Game;

// Usage: Tavori.SaveLoop <prefs file> <key>       writes a growing counter under the key until killed
//        Tavori.SaveLoop <prefs file> --record    saves the game's record through SaveData until killed
// Both pad what they write, so each save takes a moment.
if (args.Length < 2) { Console.Error.WriteLine("usage: Tavori.SaveLoop FILE KEY | FILE --record"); return 2; }
var padding = new string('x', 64 * 1024);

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
