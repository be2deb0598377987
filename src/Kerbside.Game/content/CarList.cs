using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Content;

/// <summary>
/// A car's own character in cars.json: its mass in kilograms, and its engine, top speed, brakes, grip and
/// steering as shares of the handling preset it drives with (1 as the preset). Every value may be left out.
/// </summary>
public sealed record CarCharacterEntry(float Mass = CarSetup.CarMass, float Engine = 1f, float TopSpeed = 1f, float Brakes = 1f, float Grip = 1f, float Steering = 1f)
{
    /// <summary>Lightest and heaviest car, kilograms.</summary>
    public const float MinMass = 700f, MaxMass = 2500f;

    /// <summary>Least and most share of the preset a car may have.</summary>
    public const float MinShare = 0.5f, MaxShare = 2f;

    public CarCharacter ToCharacter()
    {
        var c = new CarCharacter { MassKg = Mass, Engine = Engine, TopSpeed = TopSpeed, Brakes = Brakes, Grip = Grip, Steering = Steering };
        return c.IsStandard ? CarCharacter.Standard : c;
    }

    /// <summary>The shares by name, for the content check.</summary>
    public IEnumerable<(string Name, float Value)> Shares() =>
        [("Engine", Engine), ("TopSpeed", TopSpeed), ("Brakes", Brakes), ("Grip", Grip), ("Steering", Steering)];
}

/// <summary>
/// One car of the game, in the garage's order: its name, price in coins, the name of its ownership key
/// in the preference store, which car shape (<see cref="Platform.Visuals.CarLook.Model"/>) and paint it has,
/// the handling preset it drives with (0 road, 1 sport, 2 drift) and its own character on that preset.
/// The garage's bars are not listed: they are measured from how the car drives (<see cref="Garage.CarFigures"/>).
/// </summary>
public sealed record CarEntry(string Name, int Price, string OwnershipKey, int Model, string Paint, int Preset = 0, CarCharacterEntry? Character = null)
{
    /// <summary>The car's character as the car controller takes it.</summary>
    public CarCharacter DrivingCharacter => (Character ?? new CarCharacterEntry()).ToCharacter();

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
            if (c.Character is { } ch)
            {
                ContentFile.Require(ch.Mass is >= CarCharacterEntry.MinMass and <= CarCharacterEntry.MaxMass, file,
                    $"{at}.Character.Mass {ch.Mass} is not {CarCharacterEntry.MinMass} to {CarCharacterEntry.MaxMass} kg");
                foreach (var (name, value) in ch.Shares())
                    ContentFile.Require(value is >= CarCharacterEntry.MinShare and <= CarCharacterEntry.MaxShare, file,
                        $"{at}.Character.{name} {value} is not {CarCharacterEntry.MinShare} to {CarCharacterEntry.MaxShare}");
            }
        }
        return this;
    }
}
