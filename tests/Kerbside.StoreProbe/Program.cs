using System.Globalization;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;

// Two ways to drive the real store from outside a test process:
//
//   Kerbside.StoreProbe PREFS_PATH
//     reads the generation the store holds, then writes every key with the next generation and
//     flushes, again and again, printing "flushed N" after each completed write. The crash-safety
//     test kills it with SIGKILL at a random moment.
//
//   Kerbside.StoreProbe --session PREFS_PATH [KEY=VALUE ...]
//     one session of a game: opens the store (printing every log line as "log: LEVEL: TEXT"),
//     prints the whole numbers it read ("read KEY=VALUE"), sets the given ones, then tries to save
//     for ten seconds of a simulated clock (a flush every 0.1 s), and prints "saved: yes|no",
//     "problem: ...", "attempts: N" and "lines: N". A value "side=FILE" keeps a file beside the store
//     instead (as a best run is kept), and "side: ..." says why it could not be written, if so.
//     The tests run it as another user, so that a
//     folder the test made unwritable stays unwritable even when the tests run as root.
//
//   Kerbside.StoreProbe --hold PREFS_PATH
//     a first game: opens the store (taking its lock), prints "holding" and holds it until its
//     standard input closes, then prints whether it owned the store ("owned: yes|no").
if (args.Length == 1) return CrashWriter(args[0]);
if (args.Length >= 2 && args[0] == "--session") return Session(args[1], args.Skip(2));
if (args.Length == 2 && args[0] == "--hold") return Hold(args[1]);
Console.Error.WriteLine("usage: Kerbside.StoreProbe PREFS_PATH | --session PREFS_PATH [KEY=VALUE ...] | --hold PREFS_PATH");
return 2;

static int Hold(string path)
{
    using var store = PreferenceStore.Open(path);
    Console.WriteLine("holding");
    Console.Out.Flush();
    Console.In.ReadToEnd();
    Console.WriteLine($"owned: {(store.ReadOnly ? "no" : "yes")}");
    return 0;
}

static int CrashWriter(string path)
{
    var store = PreferenceStore.Open(path);
    int generation = store.GetInt("k0");
    Console.Out.Flush();
    while (true)
    {
        generation++;
        for (int k = 0; k < 10; k++) store.SetInt($"k{k}", generation);
        for (int k = 0; k < 5; k++) store.SetFloat($"f{k}", generation + 0.5f);
        if (!store.Flush()) { Console.Error.WriteLine("flush failed"); return 1; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"flushed {generation}"));
        Console.Out.Flush();
    }
}

static int Session(string path, IEnumerable<string> sets)
{
    var log = new DiagnosticLog();
    log.AddSink(l => Console.WriteLine($"log: {l}"));
    double now = 0;
    using var store = PreferenceStore.Open(path, log);
    store.TimeSource = () => now;
    foreach (var (k, v) in store.Ints.OrderBy(kv => kv.Key, StringComparer.Ordinal)) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"read {k}={v}"));
    foreach (var s in sets)
    {
        var kv = s.Split('=', 2);
        if (kv[0] == "side") store.WriteBeside(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!, kv[1]), "a run"u8.ToArray(), $"the file {kv[1]}");
        else store.SetInt(kv[0], int.Parse(kv[1], CultureInfo.InvariantCulture));
    }
    bool saved = false;
    for (int i = 0; i < 100; i++, now += 0.1) saved |= store.Flush();
    Console.WriteLine($"saved: {(saved ? "yes" : "no")}");
    Console.WriteLine($"problem: {store.SaveProblem}");
    Console.WriteLine($"side: {store.SideProblem}");
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"attempts: {store.FailedAttempts}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"lines: {log.Count}"));
    return 0;
}
