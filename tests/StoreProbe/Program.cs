using System.Diagnostics;
using System.Globalization;
using Korvane.Engine;

// Usage: StoreProbe DATA_FOLDER
// Each "frame" i writes a counter twice, a text, a float, key n{i}, and deletes n{i-100}, then commits.
// A store left by a kill must show every key of one frame or none of them.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: StoreProbe DATA_FOLDER");
    return 2;
}

using var store = SqlitePreferenceStore.Open(args[0]);
var clock = Stopwatch.StartNew();
for (var i = 1; i <= 10_000_000 && clock.Elapsed < TimeSpan.FromSeconds(60); i++)
{
    var n = i.ToString(CultureInfo.InvariantCulture);
    store.SetInt("frame", i);
    store.SetInt("n" + n, i);
    store.SetString("text", "frame " + n);
    store.SetFloat("half", i / 2f);
    if (i > 100)
        store.DeleteKey("n" + (i - 100).ToString(CultureInfo.InvariantCulture));
    store.SetInt("frame.copy", i);
    store.Commit();
    if (i == 1)
    {
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
    }
}
return 0;
