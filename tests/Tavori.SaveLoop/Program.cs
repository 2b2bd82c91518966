using Tavori.Engine;

// Usage: Tavori.SaveLoop <prefs file> <key>
// Writes a growing counter under the key (with padding, so each save takes a moment) until killed.
if (args.Length < 2) { Console.Error.WriteLine("usage: Tavori.SaveLoop FILE KEY"); return 2; }
var store = new FilePrefStore(args[0]);
var padding = new string('x', 64 * 1024);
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
