using System.Globalization;
using Kerbside.Platform.Prefs;

// Opens the store at args[0], reads the generation it holds, then writes every key with the next
// generation and flushes, again and again, printing "flushed N" after each completed write.
// The crash-safety test kills it with SIGKILL at a random moment.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kerbside.StoreProbe PREFS_PATH");
    return 2;
}
var store = PreferenceStore.Open(args[0]);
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
