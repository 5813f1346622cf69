using System.Globalization;
using Lanternmoth.Engine.Storage;

// Started by the store tests, which kill it with SIGKILL at moments of their choosing.
// Every line on stdout is a promise: the flush it names had returned before it was printed.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: Lanternmoth.StoreCrashChild (loop|unflushed) DATA_DIR");
    return 2;
}

using var store = new SqlitePreferences(args[1], line =>
{
    Console.Error.WriteLine(line);
    // A failed flush must never be acknowledged.
    Environment.Exit(3);
});

switch (args[0])
{
    case "loop":
        // Carry on from what the last killed run left, so the values rise across runs.
        for (var i = store.GetInt("Gems") + 1; ; i++)
        {
            store.SetInt("Gems", i);
            store.SetString("k", i.ToString(CultureInfo.InvariantCulture));
            store.Flush();
            Console.WriteLine(i);
        }

    case "unflushed":
        store.SetInt("Gems", 41);
        store.Flush();
        store.SetInt("TotalCliked", 7);
        Console.WriteLine("ready");
        Thread.Sleep(Timeout.Infinite);
        return 0;

    default:
        Console.Error.WriteLine($"unknown mode {args[0]}");
        return 2;
}
