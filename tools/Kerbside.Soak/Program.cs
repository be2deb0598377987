/*
 * Runs the soak for the minutes given, prints progress and then a summary, and turns the outcome
 * into the exit code; a missing, unreadable or non-positive argument means 30 minutes.
 */
using System.Globalization;
using Kerbside.Soak;

// dotnet run -c Release --project tools/Kerbside.Soak -- [minutes]   (default 30)
double minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 30;
// Even 0.1 minutes plays every level once, because the time limit only applies from the second
// round on.
var report = new SoakRun().Run(TimeSpan.FromMinutes(minutes), Console.WriteLine);
string Mb(long b) => (b / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak_wall: {report.Wall.TotalMinutes:0.0} min"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak_game_time: {report.GameSeconds / 3600:0.0} h"));
Console.WriteLine($"soak_levels: {report.Levels} levels ({report.Completed} completed, {report.TimedOut} timed out)");
Console.WriteLine($"soak_managed_memory: {Mb(report.ManagedStart)} MB at start, {Mb(report.ManagedEnd)} MB at end");
Console.WriteLine($"soak_working_set: {Mb(report.WorkingSetStart)} MB at start, {Mb(report.WorkingSetEnd)} MB at end");
Console.WriteLine($"soak_replays: {report.ReplaysReproduced} reproduced, {report.ReplayProblems.Count} differ");
foreach (var p in report.ReplayProblems) Console.WriteLine($"  replay: {p}");
Console.WriteLine($"soak_errors: {report.Errors.Count} lines");
// Only the first 20 are printed; the count above covers them all.
foreach (var e in report.Errors.Take(20)) Console.WriteLine($"  error: {e}");
// A single logged error, timed-out level or differing replay gives 1; memory growth is only
// reported and never changes the code.
return report.Errors.Count == 0 && report.TimedOut == 0 && report.ReplayProblems.Count == 0 ? 0 : 1;
