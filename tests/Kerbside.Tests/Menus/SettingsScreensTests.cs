/*
 * Works through the settings pages of the main menu by clicking named buttons and tapping keys, as
 * a player would. Each test opens the settings through the menu's own function, runs a frame and
 * goes on to the controls or the display page. Results are then compared across the live settings
 * object, the stored preference and the button's text, since a change has to reach them together.
 */
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Menus;

public class SettingsScreensTests
{
    /// <summary>
    /// Leaves the menu on the controls page; the caller owns the visit and must dispose it.
    /// </summary>
    private static MenuVisit AtControls()
    {
        var v = new MenuVisit();
        v.Do(v.Menu.settingfunction);
        v.Host.Frame();
        v.Click("controls settings button");
        return v;
    }

    [Fact]
    public void A_binding_is_taken_by_pressing_the_key_and_saved_at_once()
    {
        using var v = AtControls();
        Assert.True(v.Object("controls panel").ActiveSelf);
        // The number in the button's name is the slot, the same index that KeyFor and
        // KeyBindingKey take.
        v.Click("bind Handbrake 0");
        Assert.True(v.Object("capture panel").ActiveSelf);
        v.Host.Tap(Key.B);
        Assert.False(v.Object("capture panel").ActiveSelf);
        Assert.Equal(Key.B, v.Run.Get<DriveBindings>().KeyFor(DriveAction.Handbrake, 0));
        // The key is stored as its enum number, and it is there without leaving the page or
        // pressing a save button.
        Assert.Equal((int)Key.B, v.Prefs.GetInt(PlayerSettings.KeyBindingKey(DriveAction.Handbrake, 0)));
        Assert.Equal("B", v.Button("bind Handbrake 0").Text);
    }

    [Fact]
    public void Esc_cancels_a_capture_without_leaving_the_page_and_backspace_clears_a_slot()
    {
        using var v = AtControls();
        v.Click("bind Accelerate 1");
        v.Host.Tap(Key.Escape);
        Assert.False(v.Object("capture panel").ActiveSelf);
        Assert.True(v.Object("controls panel").ActiveSelf);
        // W is the default of slot 1, as the restore at the end confirms, so the cancelled capture
        // changed nothing.
        Assert.Equal(Key.W, v.Run.Get<DriveBindings>().KeyFor(DriveAction.Accelerate, 1));
        v.Click("bind Accelerate 1");
        v.Host.Tap(Key.Backspace);
        // Backspace is not taken as a binding: it empties the slot, which then holds Key.None.
        Assert.Equal(Key.None, v.Run.Get<DriveBindings>().KeyFor(DriveAction.Accelerate, 1));
        v.Click("restore defaults button");
        Assert.Equal(Key.W, v.Run.Get<DriveBindings>().KeyFor(DriveAction.Accelerate, 1));
    }

    [Fact]
    public void The_display_page_switches_its_settings_and_stores_them()
    {
        using var v = new MenuVisit();
        v.Do(v.Menu.settingfunction);
        v.Host.Frame();
        v.Click("display settings button");
        v.Click("frame cap button");
        v.Click("colour blind button");
        v.Click("fullscreen button");
        // One click each is enough to move the three settings away from their starting values.
        Assert.Equal(30, v.Run.Get<DisplaySettings>().FrameCap);
        Assert.True(v.Run.Get<DisplaySettings>().Fullscreen);
        Assert.True(v.Run.Get<AccessibilitySettings>().ColourBlindLights);
        Assert.Equal(1, v.Prefs.GetInt(PlayerSettings.ColourBlindKey));
        Assert.Equal("Frame cap: 30", v.Button("frame cap button").Text);
    }

    [Fact]
    public void The_quality_button_steps_down_from_high_and_round_again_and_keeps_the_choice()
    {
        using var v = new MenuVisit();
        v.Do(v.Menu.settingfunction);
        v.Host.Frame();
        v.Click("display settings button");
        Assert.Equal("Quality: High", v.Button("quality button").Text);
        var seen = new List<string>();
        // Three clicks make a full circle: High to Medium, Medium to Low, Low back to High.
        for (int i = 0; i < 3; i++)
        {
            v.Click("quality button");
            seen.Add(v.Button("quality button").Text);
        }
        Assert.Equal(["Quality: Medium", "Quality: Low", "Quality: High"], seen);
        // The level is High again, just as before the first click, so this flag is what tells a
        // deliberate High from an untouched setting.
        Assert.True(v.Run.Get<DisplaySettings>().QualityChosen);
        Assert.Equal((int)RenderQuality.High, v.Prefs.GetInt(PlayerSettings.QualityKey));
    }
}
