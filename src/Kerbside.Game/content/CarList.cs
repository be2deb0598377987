using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Content;

/// <summary>A car's four stat values, each the fraction (0 to 1) to which its garage bar is filled.</summary>
public sealed record CarStatValues(float Speed, float Acceleration, float Handling, float Braking)
{
    /// <summary>The names of the stats in bar order.</summary>
    public static readonly string[] Names = ["Speed", "Acceleration", "Handling", "Braking"];

    /// <summary>The values in bar order: speed, acceleration, handling, braking.</summary>
    public float[] ToArray() => [Speed, Acceleration, Handling, Braking];
}

/// <summary>
/// One car of the game, in the garage's order: its name, price in coins, the name of its ownership key
/// in the preference store, which car shape (<see cref="Platform.Visuals.CarLook.Model"/>) and paint it has,
/// its garage stats, and the handling preset it drives with (0 road, 1 sport, 2 drift).
/// </summary>
public sealed record CarEntry(string Name, int Price, string OwnershipKey, int Model, string Paint, CarStatValues Stats, int Preset = 0)
{
    /// <summary>The paint as a colour (checked when the list is loaded).</summary>
    public Rgba PaintColour => Rgba.Hex(Paint);
}

/// <summary>
/// The cars of content/cars.json. The garage offers them in this order and every mode scene builds its
/// car list from the same file, so "CurrentPlayer" names the same car everywhere.
/// </summary>
public sealed record CarList(List<CarEntry> Cars)
{
    public const string FileName = "cars.json";

    /// <summary>The garage has three podiums and three marker places.</summary>
    public const int MaxCars = 3;

    /// <summary>Highest car shape a car may use (0 hatchback, 1 saloon, 2 sports car, 3 van).</summary>
    public const int MaxModel = 3;

    /// <summary>Highest handling preset (0 road, 1 sport, 2 drift).</summary>
    public const int MaxPreset = 2;

    /// <summary>Longest ownership key, characters: a key of the store, carried by every replay.</summary>
    public const int MaxKeyChars = 64;

    /// <summary>The store's namespaces of the game's own keys (settings, records), which no car may use.</summary>
    public static readonly string[] OwnNamespaces = [PlayerSettings.Prefix, LevelRecords.Prefix];

    public int Count => Cars.Count;
    public CarEntry this[int index] => Cars[index];

    /// <summary>Reads and checks content/cars.json; a broken file throws one <see cref="ContentException"/> line.</summary>
    public static CarList Load() => ContentFile.Load<CarList>(FileName).Checked(FileName);

    /// <summary>Parses and checks car-list text; <paramref name="name"/> is the file name used in messages.</summary>
    public static CarList Parse(string text, string name = FileName) => ContentFile.Parse<CarList>(text, name).Checked(name);

    private CarList Checked(string file)
    {
        ContentFile.Require(Cars.Count is >= 1 and <= MaxCars, file, $"Cars must list 1 to {MaxCars} cars (it lists {Cars.Count})");
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Cars.Count; i++)
        {
            var c = Cars[i];
            string at = $"Cars[{i}]";
            ContentFile.Require(!string.IsNullOrWhiteSpace(c.Name), file, $"{at}.Name is empty");
            at = $"Cars[{i}] ({c.Name})";
            ContentFile.Require(c.Price >= 0, file, $"{at}.Price {c.Price} is negative");
            ContentFile.Require(!string.IsNullOrWhiteSpace(c.OwnershipKey), file, $"{at}.OwnershipKey is empty");
            ContentFile.Require(c.OwnershipKey.Length <= MaxKeyChars && !c.OwnershipKey.Any(char.IsControl), file,
                $"{at}.OwnershipKey must be at most {MaxKeyChars} characters, none of them control characters");
            ContentFile.Require(!Keys.All.Contains(c.OwnershipKey), file, $"{at}.OwnershipKey \"{c.OwnershipKey}\" is one of the game's own keys");
            var ns = OwnNamespaces.FirstOrDefault(n => c.OwnershipKey.StartsWith(n, StringComparison.Ordinal));
            ContentFile.Require(ns is null, file, $"{at}.OwnershipKey \"{c.OwnershipKey}\" is in the game's own namespace \"{ns}\" (its settings and records)");
            ContentFile.Require(keys.Add(c.OwnershipKey), file, $"{at}.OwnershipKey \"{c.OwnershipKey}\" is used by an earlier car");
            ContentFile.Require(c.Model is >= 0 and <= MaxModel, file, $"{at}.Model {c.Model} is not 0 to {MaxModel}");
            ContentFile.Require(c.Preset is >= 0 and <= MaxPreset, file, $"{at}.Preset {c.Preset} is not 0 to {MaxPreset}");
            try { _ = c.PaintColour; }
            catch (FormatException e) { throw new ContentException($"{file}: {at}.Paint: {e.Message}"); }
            var stats = c.Stats.ToArray();
            for (int s = 0; s < stats.Length; s++)
                ContentFile.Require(stats[s] is >= 0f and <= 1f, file, $"{at}.Stats.{CarStatValues.Names[s]} {stats[s]} is not 0 to 1");
        }
        return this;
    }
}
