using System.Globalization;

namespace Kerbside.Game.Scenes.Parking;

/// <summary>The words of the parking HUD's bay guide, in one place.</summary>
public static class ParkingTexts
{
        public static string Go(float metres, string way) => string.Create(CultureInfo.InvariantCulture, $"{metres:0.0} m {way}");

    public const string Left = "left", Right = "right", Forward = "further in", Back = "back";

    public static string Straighten(float degrees) => string.Create(CultureInfo.InvariantCulture, $"Straighten up: {degrees:0}° off");

    public const string WrongFloor = "The bay is on another level";

    public static string Stop(float kmh) => string.Create(CultureInfo.InvariantCulture, $"In the lines: stop ({kmh:0} km/h)");

    public const string Hold = "In the lines: hold still";

    public static string Parked(int seconds) => string.Create(CultureInfo.InvariantCulture, $"Parked! The car park ends in {seconds}");
}
