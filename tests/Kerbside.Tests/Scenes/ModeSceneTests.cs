/*
 * Builds a minimal parking scene on the shared mode base and checks what that base supplies: a car
 * with camera and controls, the pause flow, and the controls card. The tests register BareParking
 * as "carparking" beside an empty "mainmenu", start it in a headless host, advance frames or game
 * seconds, and read the state off the carparking controller found in the scene. Preferences and
 * settings that matter to a test are written before Start, so that they are in place when the
 * scene comes up.
 */
using System.Numerics;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Mode;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Scenes;

public class ModeSceneTests
{
    /// <summary>A parking scene on the shared base with a flat pad per level and nothing else of its own.</summary>
    private static void BareParking(Scene scene)
    {
        var parts = ModeScene.Build(scene, new ModeSceneSetup<carparking>
        {
            LevelCount = 10,
            Look = _ => { },
            SetMusic = (c, a) => c.bg = a,
            Tilt = c => c.tiltcontrol(),
            SetFailPanel = (c, p) => c.level_fail = p,
            ShowMoney = 200,
        });
        // The setup above has no entries for the objects below, so the scene makes them itself.
        // The controller's levels and car_pos must already hold ten entries each, because the loop
        // indexes both from 0 to 9.
        var c = parts.Controller;
        c.chances_remaining = scene.CreateObject("chances", parts.Hud).AddComponent<Label>();
        c.hate_emoji = scene.CreateObject("emoji", parts.Panels);
        c.hit_sound = parts.Sound("hit", "crash");
        c.ending_partical = scene.CreateObject("particles", parts.World);
        for (int i = 0; i < 10; i++)
        {
            var kit = parts.Kit(c.levels[i]);
            kit.Ground(new Vector2(-50, -50), new Vector2(50, 50), Kerbside.Game.Scenes.Kit.Palette.Concrete, Kerbside.Platform.Visuals.Material.Concrete);
            // The start pose carries the level number as its x, so the car's position later tells
            // which level was brought up; level 4 starts at x = 4, well inside the 100 by 100 pad.
            c.car_pos[i].SetPose(new Vector3(i, 0, 0), Quaternion.Identity);
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 2)]
    public void The_shared_base_brings_up_a_drivable_car_with_its_camera_and_controls(int level, int car)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(Keys.CurrentLevel_drive, level);
        // The unlock value is the highest open level index, so setting it to the same number makes
        // the chosen level the newest open one.
        prefs.SetInt(Keys.UnlockLevel_drive, level);
        prefs.SetInt(Keys.CurrentPlayer, car);
        using var host = new HeadlessHost(new FixtureGame(("carparking", BareParking), ("mainmenu", _ => { })), prefs);
        host.Start("carparking");
        host.RunFrames(90);
        var c = host.Scene.FindOne<carparking>()!;
        Assert.Equal(0, host.Run.Log.ErrorCount);
        Assert.True(c.Car.ActiveInHierarchy);
        Assert.Equal(car, c.car_no);
        Assert.True(c.car_camera.ActiveInHierarchy);
        Assert.True(c.car_canvas.ActiveInHierarchy);
        Assert.Same(c.Car, c.car_camera.GetComponent<CameraController>()!.Target);
        Assert.Same(c.CarDrive, host.Run.Get<VehicleSettings>().ActivePlayerCar);
        // Neighbouring start poses are 1 apart. Half a unit either way still tells levels apart
        // (level 4 accepts 3.5 to 4.5) and leaves the car room to shift during the 90 frames.
        Assert.InRange(c.Car.Position.X, level - 0.5f, level + 0.5f);
        Assert.Equal(1, c.cars.Count(o => o.ActiveSelf));
    }

    [Fact]
    public void Esc_pauses_and_then_resumes_and_the_pause_panel_sets_the_scheme()
    {
        using var host = new HeadlessHost(new FixtureGame(("carparking", BareParking), ("mainmenu", _ => { })));
        host.Start("carparking");
        host.RunFrames(10);
        var c = host.Scene.FindOne<carparking>()!;
        // On a fresh store the controls card is up first; Esc closes it, and then pauses.
        Assert.True(host.Scene.FindByName("controls card")!.ActiveSelf);
        host.Tap(Key.Escape);
        Assert.False(host.Scene.FindByName("controls card")!.ActiveSelf);
        Assert.False(c.loading_panel.ActiveSelf);
        host.Tap(Key.Escape);
        Assert.True(c.loading_panel.ActiveSelf);
        // Pausing has two steps: Esc brings up loading_panel at once, and pause_panel follows only
        // after some game time.
        host.RunGameSeconds(4.6);
        Assert.True(c.pause_panel.ActiveSelf);
        var arrows = host.Scene.FindByName("scheme button 1")!.GetComponent<Button>()!;
        host.Click(arrows.Center);
        Assert.Equal(ControlScheme.Arrows, host.Run.Prefs.GetInt(Keys.MobileControl));
        Assert.True(c.arrow_sprite[0].ActiveSelf);
        // Resuming has no such wait: the panel is gone and the engine runs right after the key.
        host.Tap(Key.Escape);
        Assert.False(c.pause_panel.ActiveSelf);
        Assert.True(c.EngineRunning);
    }

    [Fact]
    public void The_controls_card_opens_by_itself_once_per_mode_and_the_help_button_brings_it_back()
    {
        var prefs = PreferenceStore.InMemory();
        using var host = new HeadlessHost(new FixtureGame(("carparking", BareParking), ("mainmenu", _ => { })), prefs);
        host.Start("carparking");
        host.RunFrames(3);
        Assert.True(host.Scene.FindByName("controls card")!.ActiveSelf);
        Assert.Contains("Space", host.Scene.FindByName("column text 0")!.GetComponent<Label>()!.Text);
        // The second load shares the store with the first, which is how the card is known to have
        // been shown already.
        using (host.Run.Enter()) host.Run.Scenes.Load("carparking");
        host.RunFrames(3);
        var card = host.Scene.FindByName("controls card")!;
        Assert.False(card.ActiveSelf);
        host.Click(host.Scene.FindByName("help button")!.GetComponent<Button>()!.Center);
        Assert.True(card.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_focus_while_driving_pauses_unless_the_setting_is_off(bool setting, bool pauses)
    {
        var prefs = PreferenceStore.InMemory();
        // With the card marked as seen it stays closed at the start, so the car is being driven
        // when the focus goes.
        prefs.SetInt(PlayerSettings.ControlsSeenKey("carparking"), 1);
        using var host = new HeadlessHost(new FixtureGame(("carparking", BareParking), ("mainmenu", _ => { })), prefs);
        host.Run.Get<Kerbside.Platform.App.AccessibilitySettings>().PauseOnFocusLoss = setting;
        host.Start("carparking");
        host.RunFrames(5);
        var c = host.Scene.FindOne<carparking>()!;
        host.QueueInput(i => i.Focused = false);
        host.RunFrames(2);
        // loading_panel is the first sign of a pause, so two frames are enough to tell;
        // pause_panel would need seconds more.
        Assert.Equal(pauses, c.loading_panel.ActiveSelf);
        Assert.Equal(!pauses, c.EngineRunning);
    }
}
