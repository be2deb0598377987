/*
 * Builds a backing, a radial dial and two labels under its own object at start, then on each
 * update turns the speed of the controller's car into the dial's fill and a whole number.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>The speed of the car in view, as a dial and a number.</summary>
public sealed class Speedometer : Widget
{
    public ModeController Controller { get; set; } = null!;
    private ImageFill? dial;
    private Label? number;

    /// <summary>Speed at which the dial is full, km/h.</summary>
    public const float FullScaleKmh = 160f;

    protected override void OnStart()
    {
        var s = Scene;
        var back = s.CreateObject("speed back", Owner).AddComponent<Panel>();
        back.Size = Size;
        back.Color = UiKit.Night.WithAlpha(0.7f);
        back.Roundness = 1f;
        dial = s.CreateObject("speed dial", Owner).AddComponent<ImageFill>();
        dial.Size = Size - new Vector2(16, 16);
        dial.Direction = FillDirection.Radial;
        dial.Color = UiKit.Accent;
        number = UiKit.Text(s, "speed number", Owner, "0", 44, new(Size.X, 50), new(0, -6), UiKit.Paper);
        var unit = UiKit.Text(s, "speed unit", Owner, "km/h", 20, new(Size.X, 24), new(0, 30), UiKit.Paper);
        _ = unit;
    }

    protected override void OnUpdate()
    {
        // With no cars listed, the dial and number keep what they last showed.
        if (dial is null || number is null || Controller.cars.Count == 0) return;
        float kmh = Controller.Car.GetComponent<CarController>()?.SpeedKmh ?? 0f;
        // The fill is a fraction of full scale: 80 km/h gives 0.5.
        dial.FillAmount = kmh / FullScaleKmh;
        int shown = (int)MathF.Round(kmh);
        // The string is rebuilt only when the rounded speed changes: 49.6 and 50.4 both show 50.
        if (shown != lastShown) { number.Text = shown.ToString(System.Globalization.CultureInfo.InvariantCulture); lastShown = shown; }
    }

    private int lastShown = -1;
}
