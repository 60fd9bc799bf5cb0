using Cartona.Engine.Diagnostics;
using Cartona.Engine.Storage;

// Usage: Cartona.StoreWriter <data-dir>
// Sets key "k<i>" = i for i = 0, 1, 2, ... and prints "wrote <i>" after each set has returned, until killed.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Cartona.StoreWriter <data-dir>");
    return 2;
}

var log = new Log();
log.AddSink(new ConsoleLogSink());
using var store = SqliteKeyValueStore.Open(args[0], log);
if (!store.IsPersistent) return 3;
Console.Out.Flush();
for (int i = 0; ; i++)
{
    store.SetInt("k" + i, i);
    Console.Out.WriteLine("wrote " + i);
    Console.Out.Flush();
}
