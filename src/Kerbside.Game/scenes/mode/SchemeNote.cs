using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>Says under the pause panel's scheme buttons how the chosen scheme steers.</summary>
public sealed class SchemeNote : Component
{
    public Label Text { get; set; } = null!;

    public const string Wheel = "Wheel: drag the wheel round; it springs back when let go.";
    public const string Arrows = "Arrows: hold the left and right buttons to steer.";
    public const string Tilt = "Tilt: steer with a pad's stick, or the pointer's distance from the middle.";

    public static string For(MobileInputMode mode) => mode switch
    {
        MobileInputMode.SteeringWheel => Wheel,
        MobileInputMode.Gyroscope => Tilt,
        _ => Arrows,
    };

    protected override void OnLateUpdate() => Text.Text = For(Run.Get<VehicleSettings>().InputMode);
}
