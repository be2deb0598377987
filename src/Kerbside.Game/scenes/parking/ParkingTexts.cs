using Kerbside.Game.Lang;

namespace Kerbside.Game.Scenes.Parking;

/// <summary>The words of the parking HUD's bay guide, from the run's string table.</summary>
public static class ParkingTexts
{
    /// <summary>Which way the car has to go to be inside the lines.</summary>
    public enum Way { Left, Right, Forward, Back }

    public static string Go(float metres, Way way) => Texts.Format(way switch
    {
        Way.Left => "parking.guide.left",
        Way.Right => "parking.guide.right",
        Way.Forward => "parking.guide.in",
        _ => "parking.guide.back",
    }, ("metres", Texts.Number(metres, 1)));

    public static string Join(IEnumerable<string> parts) => string.Join(Texts.Get("parking.guide.join"), parts);

    public static string Straighten(float degrees) => Texts.Format("parking.guide.straighten", ("degrees", Texts.Number((long)MathF.Round(degrees))));

    public static string WrongFloor => Texts.Get("parking.guide.otherLevel");

    public static string Stop(float kmh) => Texts.Format("parking.guide.stop", ("speed", Texts.Speed(kmh)));

    public static string Hold => Texts.Get("parking.guide.hold");

    public static string Parked(int seconds) => Texts.Format("parking.guide.parked", ("seconds", Texts.Number(seconds)));
}
