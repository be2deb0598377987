/*
 * Checks how the stored control scheme picks the vehicle input mode, the scheme icons and the
 * on-screen controls, and how those controls then steer and drive the car. Track writes the
 * preference before it starts a headless game on the test track, so the scene comes up with the
 * scheme already stored, and it runs one frame before a test looks at anything. The tests then
 * read VehicleSettings, DrivingControls and scene objects found by name. The menu variant skips
 * the track and calls ControlScheme.Apply on three bare objects.
 */
using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Dev;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Vehicle;

public class ControlSchemeTests
{
    /// <summary>
    /// A null leaves the key unset, which is how the first theory case reaches the default scheme;
    /// the caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Track(int? stored)
    {
        var prefs = Kerbside.Platform.Prefs.PreferenceStore.InMemory();
        if (stored is { } v) prefs.SetInt(Keys.MobileControl, v);
        var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Start(TestTrackScene.Name);
        host.Frame();
        return host;
    }

    /// <summary>
    /// The order is wheel, arrows, tilt, matching stored values 0, 1 and 2.
    /// </summary>
    private static (bool, bool, bool) Icons(HeadlessHost host) =>
        (host.Scene.FindByName("scheme_icon_0")!.ActiveSelf, host.Scene.FindByName("scheme_icon_1")!.ActiveSelf, host.Scene.FindByName("scheme_icon_2")!.ActiveSelf);

    [Theory]
    [InlineData(null, MobileInputMode.SteeringWheel, true, false, false)]
    [InlineData(0, MobileInputMode.SteeringWheel, true, false, false)]
    [InlineData(1, MobileInputMode.TouchScreenButtons, false, true, false)]
    [InlineData(2, MobileInputMode.Gyroscope, false, false, true)]
    public void The_stored_scheme_sets_the_mode_the_icons_and_the_on_screen_controls(int? stored, MobileInputMode mode, bool wheel, bool arrows, bool tilt)
    {
        using var host = Track(stored);
        Assert.Equal(mode, host.Run.Get<VehicleSettings>().InputMode);
        Assert.Equal((wheel, arrows, tilt), Icons(host));
        Assert.Equal(wheel, host.Scene.FindByName("steering_wheel")!.ActiveInHierarchy);
        Assert.Equal(arrows, host.Scene.FindByName("arrows")!.ActiveInHierarchy);
        Assert.Equal(tilt, host.Scene.FindByName("tilt")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_stored_3_changes_nothing_and_a_scheme_button_repairs_it()
    {
        // Only 0 to 2 select a scheme, so 3 leaves both the mode and the icons untouched until a
        // button writes a valid value.
        using var host = Track(3);
        var vehicle = host.Run.Get<VehicleSettings>();
        Assert.Equal(MobileInputMode.SteeringWheel, vehicle.InputMode); // the run's default, left as it was
        Assert.Equal((true, true, true), Icons(host));                   // the icons as the scene made them
        host.Scene.FindByName("scheme_1")!.GetComponent<Button>()!.Press();
        Assert.Equal(1, host.Run.Prefs.GetInt(Keys.MobileControl));
        Assert.Equal(MobileInputMode.TouchScreenButtons, vehicle.InputMode);
        Assert.Equal((false, true, false), Icons(host));
        // Mode and icons are checked straight after the press, but the arrows only once a frame
        // has run.
        host.Frame();
        Assert.True(host.Scene.FindByName("arrows")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    public void The_menu_variant_leaves_the_tilt_icon_alone(int stored, bool wheel, bool arrows)
    {
        // The three objects start active, so a tilt icon that is still active after the first
        // Apply was left alone, while the second Apply, without the flag, must switch it off.
        using var host = FixtureGame.Host(s => { s.CreateObject("w"); s.CreateObject("a"); s.CreateObject("t"); });
        host.Run.Prefs.SetInt(Keys.MobileControl, stored);
        var (w, a, t) = (host.Scene.FindByName("w")!, host.Scene.FindByName("a")!, host.Scene.FindByName("t")!);
        using (host.Run.Enter()) ControlScheme.Apply(host.Run, w, a, t, leaveTiltIcon: true);
        Assert.Equal((wheel, arrows, true), (w.ActiveSelf, a.ActiveSelf, t.ActiveSelf));
        using (host.Run.Enter()) ControlScheme.Apply(host.Run, w, a, t);
        Assert.False(t.ActiveSelf);
    }

    [Fact]
    public void The_on_screen_wheel_turns_with_the_pointer_steers_and_springs_back()
    {
        using var host = Track(0);
        var controls = host.Scene.FindOne<DrivingControls>()!;
        var c = controls.WheelArea.Center;
        // The radius is 0.4 of the width, or 80% of the half-width, which keeps the pointer inside
        // the wheel area.
        var r = controls.WheelArea.Size.X * 0.4f;
        // Screen y grows downwards, so the pointer goes from the top through the upper right to
        // the right: two steps of 45 degrees, a 90 degree clockwise turn that gives half steer.
        host.QueueInput(i => i.SetPointer(c + new Vector2(0, -r), true));
        host.QueueInput(i => i.SetPointer(c + new Vector2(r * 0.7f, -r * 0.7f), true));
        host.QueueInput(i => i.SetPointer(c + new Vector2(r, 0), true));
        host.RunFrames(3);
        Assert.Equal(90f, controls.WheelAngle, 1f);
        Assert.Equal(0.5f, controls.Steer, 0.01f);
        host.QueueInput(i => i.SetPointer(c + new Vector2(r, 0), false));
        host.RunGameSeconds(0.5);
        // Compared without a tolerance: the released wheel must come to rest at exactly zero.
        Assert.Equal(0f, controls.Steer);
    }

    [Fact]
    public void The_pedals_and_arrow_buttons_drive_the_car()
    {
        using var host = Track(1);
        var controls = host.Scene.FindOne<DrivingControls>()!;
        var car = host.Run.Get<VehicleSettings>().ActivePlayerCar!;
        var pedal = controls.AcceleratorPedal.Center;
        // The pointer is queued once and stays down for the whole two seconds.
        host.QueueInput(i => i.SetPointer(pedal, true));
        host.RunGameSeconds(2);
        Assert.True(controls.Accelerating);
        Assert.True(car.SpeedKmh > 15f);
        // One pointer: let go of the pedal, then hold the arrow.
        host.QueueInput(i => i.SetPointer(pedal, false));
        host.QueueInput(i => i.SetPointer(controls.RightArrow.Center, true));
        host.RunGameSeconds(0.5);
        Assert.Equal(1f, controls.Steer);
        Assert.True(car.SteerAngle > 5f);
    }
}
