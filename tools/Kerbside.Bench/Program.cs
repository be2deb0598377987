using System.Globalization;
using Kerbside.Bench;

// Benchmarks of the game: one figure a line, "name: value unit". Run them in Release:
//   dotnet run -c Release --project tools/Kerbside.Bench [-- name-filter]
var filter = args.Length > 0 ? args[0] : "";
foreach (var (name, run) in Benchmarks.All)
{
    if (!name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
    foreach (var (figure, value, unit) in run())
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{figure}: {value:0.###} {unit}"));
}
