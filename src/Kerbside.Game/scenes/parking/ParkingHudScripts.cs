using System.Globalization;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Parking;

// The small scripts of the parking HUD: the high-view key's name, the clock's warning and the car park's hint.

/// <summary>Names the key that switches the high view, as the player has bound it.</summary>
public sealed class HighViewHint : Component
{
    public Label Text { get; set; } = null!;

    protected override void OnStart()
    {
        var key = Run.Get<DriveBindings>().KeyFor(DriveAction.CameraView, 0);
        Text.Text = key == Key.None ? "High view" : $"{Menus.SettingsScreens.KeyName(key)}: high view";
    }
}

/// <summary>The countdown's card turns red in the last half minute.</summary>
public sealed class CountdownTint : Component
{
    /// <summary>Seconds left below which the clock warns.</summary>
    public const float WarnBelow = 30f;

    public TimerSecondss Timer { get; set; } = null!;

    protected override void OnUpdate()
    {
        if (GetComponent<Panel>() is not { } card) return;
        bool warn = Timer.timerIsRunning && Timer.timeRemaining < WarnBelow;
        card.Color = warn ? L.Danger.WithAlpha(0.9f) : L.Night.WithAlpha(0.85f);
    }
}

/// <summary>Shows the played car park's name and task at the start, then hides after <see cref="CarParkingScene.HintSeconds"/>.</summary>
public sealed class LevelHint : Component
{
    public Label Name { get; set; } = null!;
    public Label Task { get; set; } = null!;
    public List<(string Name, string Task)> Texts { get; } = new();

    protected override void OnStart()
    {
        int level = Run.Instance<carparking>()?.levels_no ?? 0;
        if (level < 0 || level >= Texts.Count) { Owner.SetActive(false); return; }
        Name.Text = string.Create(CultureInfo.InvariantCulture, $"Car park {level + 1}: {Texts[level].Name}");
        Task.Text = Texts[level].Task;
        Schedule(nameof(Hide), CarParkingScene.HintSeconds);
    }

    public void Hide() => Owner.SetActive(false);
}

/// <summary>
/// The car park's high view keeps the bay's direction at the top of the picture and follows the car's
/// position only, so that the picture stays still while the car turns and reverses into the bay.
/// </summary>
public sealed class BayUpHighView : Component
{
    public carparking Controller { get; set; } = null!;

    protected override void OnLateUpdate()
    {
        if (GetComponent<CameraController>() is not { } cam || Controller.parking_point is null) return;
        var f = Controller.parking_point.Forward;
        cam.TopViewYaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }
}
