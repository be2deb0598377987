/*
 * Reads the vehicle settings' input mode at each late update and rewrites the label only when the
 * mode differs from the one last written.
 */
using Kerbside.Game.Lang;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>Says under the pause panel's scheme buttons how the chosen scheme steers.</summary>
public sealed class SchemeNote : Component
{
    public Label Text { get; set; } = null!;

    /// <summary>
    /// Null until the first late update, so whichever mode is read first counts as a change and
    /// gets written.
    /// </summary>
    private MobileInputMode? shown;

    public static string For(MobileInputMode mode) => Texts.Get(mode switch
    {
        MobileInputMode.SteeringWheel => "pause.scheme.wheel",
        MobileInputMode.Gyroscope => "pause.scheme.tilt",
        _ => "pause.scheme.arrows",
    });

    protected override void OnLateUpdate()
    {
        var mode = Run.Get<VehicleSettings>().InputMode;
        if (mode == shown) return;
        shown = mode;
        Text.Text = For(mode);
    }
}
