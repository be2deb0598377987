using System.Globalization;
using System.Reflection;
using Kerbside.Bench;

// Benchmarks of the game: one figure a line, "name: value unit". Run them in Release:
//   dotnet run -c Release --project tools/Kerbside.Bench [-- name-filter]
// A benchmark is any static method marked [Bench("name")] that returns its figures.
var filter = args.Length > 0 ? args[0] : "";
var benches = typeof(BenchAttribute).Assembly.GetTypes()
    .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
    .Select(m => (Method: m, Attr: m.GetCustomAttribute<BenchAttribute>()))
    .Where(x => x.Attr is not null)
    .OrderBy(x => x.Attr!.Order).ThenBy(x => x.Attr!.Name, StringComparer.Ordinal);
foreach (var (method, attr) in benches)
{
    if (!attr!.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
    var figures = (IEnumerable<Figure>)method.Invoke(null, null)!;
    foreach (var f in figures)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{f.Name}: {f.Value:0.###} {f.Unit}"));
}
