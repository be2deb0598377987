/*
 * Adds two pages behind the settings panel, one for key and pad bindings and one for display and
 * access choices. BuildSettings calls BuildMoreSettings with its card; that builds both pages
 * hidden, then puts the buttons that open them on the card. Both pages hand their widgets to a
 * single SettingsScreens component, which holds the behaviour, while the code here decides layout
 * and navigation. Going in hides menu.setting and shows the page, and the page's back button does
 * the reverse, so one of the two screens gives way to the other.
 */
using System.Numerics;
using Kerbside.Game.Lang;
using Kerbside.Game.Menus;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Menu;

// The settings pages beyond the volumes: controls (bindings, sensitivity, dead zone) and display and
// access. Both open from the settings panel and go back to it.
public static partial class MainMenuScene
{
    private sealed partial class Builder
    {
        public void BuildMoreSettings(SceneObject settingsCard)
        {
            // Sits on the root, not on a page, because it serves both pages and each of them is
            // inactive while the other is in use.
            var screens = root.AddComponent<SettingsScreens>();
            // The pages come before their buttons because the press handlers below capture these
            // two objects.
            var controls = ControlsPage(screens);
            var display = DisplayPage(screens);

            var openControls = L.Button(s, "controls settings button", settingsCard, Texts.Get("settings.controls"), IconKind.Settings, new(240, 60), L.Secondary,
                Do(() => { menu.setting.SetActive(false); controls.SetActive(true); }));
            var openDisplay = L.Button(s, "display settings button", settingsCard, Texts.Get("settings.display"), IconKind.Camera, new(380, 60), L.Secondary,
                Do(() => { menu.setting.SetActive(false); display.SetActive(true); }));
            // The offset counts from the card's middle: the card is 470 high, so a 60-unit button
            // centred at 165 ends at 195, 40 short of the bottom edge at 235.
            L.Row([openControls, openDisplay], L.Gap, y: 165);
        }

        private SceneObject ControlsPage(SettingsScreens screens)
        {
            var screen = L.Screen(s, "controls panel", root, L.Clear, blocksPointer: false).Owner;
            L.BackButton(s, screen, "controls back", Do(() => { screen.SetActive(false); menu.setting.SetActive(true); }));
            L.Title(s, screen, Texts.Get("settings.controls"));
            var card = L.CardAt(s, "controls card", screen, new(0.5f, 0), new(0, CardTop), new(900, 480)).Owner;

            // Headings and column positions share an index. Column 0 holds the action names and
            // has no heading, so the loop starts at 1; binding slot n stands in column n + 1,
            // which makes slots 0 and 1 keys and slot 2 the pad.
            string[] heads = ["", Texts.Get("settings.controls.key"), Texts.Get("settings.controls.key"), Texts.Get("settings.controls.pad")];
            float[] xs = [-250, 40, 200, 360];
            for (int h = 1; h < heads.Length; h++)
            {
                var t = L.Text(s, $"column {h}", card, heads[h], 22, new(150, 30), new(xs[h], 14), L.Gold);
                t.Anchor = t.Pivot = new(0.5f, 0);
            }
            // A new DriveAction gets its row without a change here, but the sliders below stay at
            // fixed heights. Row 9 starts at 44 + 9 * 34 = 350 and ends at 382, just above the
            // first slider row at 390; an eleventh row would run into it.
            var actions = Enum.GetValues<DriveAction>();
            for (int i = 0; i < actions.Length; i++)
            {
                float y = 44 + i * 34;
                var name = L.Text(s, $"action {actions[i]}", card, SettingsScreens.ActionName(actions[i]), 22, new(300, 32), new(xs[0], y), align: TextAlign.Left);
                name.Anchor = name.Pivot = new(0.5f, 0);
                for (int slot = 0; slot < 3; slot++)
                {
                    // The button starts without a caption and its only action here is the click
                    // sound; the cell added below ties it to its action and slot for
                    // SettingsScreens.
                    var b = L.Button(s, $"bind {actions[i]} {slot}", card, "", IconKind.None, new(150, 30), L.Secondary, menu.button_clk_sound);
                    b.FontSize = 20;
                    b.Anchor = b.Pivot = new(0.5f, 0);
                    b.Offset = new(xs[slot + 1], y);
                    screens.Cells.Add(new SettingsScreens.Cell(actions[i], slot, b));
                }
            }
            screens.Sensitivity = SliderRow(card, "sensitivity", Texts.Get("settings.controls.sensitivity"), DriveBindings.MinSensitivity, DriveBindings.MaxSensitivity, 390);
            screens.DeadZone = SliderRow(card, "dead zone", Texts.Get("settings.controls.deadZone"), DriveBindings.MinDeadZone, DriveBindings.MaxDeadZone, 432);
            // A child of the screen, not the card: anchored to the top right corner, with the
            // negative x bringing it inwards.
            var reset = L.Button(s, "restore defaults button", screen, Texts.Get("settings.controls.restore"), IconKind.Restart, new(340, 60), L.Danger, Do(screens.RestoreDefaults));
            reset.Anchor = reset.Pivot = new(1, 0);
            reset.Offset = new(-L.Margin, L.Margin);

            // While a binding waits for its key, a cover takes the pointer; Esc cancels it.
            var cover = L.Screen(s, "capture panel", screen, L.Dim, blocksPointer: true, layer: 50);
            var box = L.CardAt(s, "capture card", cover.Owner, new(0.5f, 0.5f), Vector2.Zero, new(640, 240));
            screens.CaptureText = L.Text(s, "capture text", box.Owner, "", 30, new(600, 110), new(0, -30));
            var cancel = L.Button(s, "capture cancel", box.Owner, Texts.Get("settings.capture.cancel"), IconKind.Close, new(240, 60), L.Secondary, screens.CancelCapture);
            cancel.IsBack = true;
            cancel.Focusable = false; // Enter and the arrows must reach the capture, not press Cancel
            cancel.Offset = new(0, 70);
            screens.CapturePanel = cover.Owner;
            screen.SetActive(false);
            return screen;
        }

        /// <summary>
        /// Sets the slider's range but not its value. Offsets count from the middle of the card's
        /// top edge: the caption spans -400 to -100 and the slider -20 to 420, inside the 900-wide
        /// card's half of 450. The extra 4 units centre the 36-high slider on its 40-high caption.
        /// </summary>
        private Slider SliderRow(SceneObject card, string name, string caption, float min, float max, float y)
        {
            var text = L.Text(s, $"{name} caption", card, caption, 24, new(300, 40), new(-250, y), align: TextAlign.Left);
            text.Anchor = text.Pivot = new(0.5f, 0);
            var slider = s.CreateObject($"{name} slider", card).AddComponent<Slider>();
            slider.Anchor = slider.Pivot = new(0.5f, 0);
            slider.Offset = new(200, y + 4);
            slider.Size = new(440, 36);
            slider.Min = min;
            slider.Max = max;
            return slider;
        }

        private SceneObject DisplayPage(SettingsScreens screens)
        {
            var screen = L.Screen(s, "display panel", root, L.Clear, blocksPointer: false).Owner;
            L.BackButton(s, screen, "display back", Do(() => { screen.SetActive(false); menu.setting.SetActive(true); }));
            L.Title(s, screen, Texts.Get("settings.display"));
            var card = L.CardAt(s, "display card", screen, new(0.5f, 0), new(0, CardTop), new(780, 470)).Owner;
            // Captions stay empty here, so each button must be stored in its SettingsScreens field
            // to get its text and effect.
            Button Toggle(string name) => L.Button(s, name, card, "", IconKind.None, new(620, 56), L.Secondary, menu.button_clk_sound);
            screens.Fullscreen = Toggle("fullscreen button");
            screens.VSync = Toggle("vsync button");
            screens.FrameCap = Toggle("frame cap button");
            screens.Quality = Toggle("quality button");
            screens.ColourBlind = Toggle("colour blind button");
            screens.FocusPause = Toggle("focus pause button");
            // Six buttons of 56 and five gaps run down from 20; the hint's top edge lies at 470 -
            // 30 - 30 = 410, which limits any further row.
            L.Column([screens.Fullscreen, screens.VSync, screens.FrameCap, screens.Quality, screens.ColourBlind, screens.FocusPause], L.Gap - 8, top: 20);
            var hint = L.Text(s, "display hint", card, Texts.Get("settings.display.hint"), 22, new(700, 30), new(0, -30));
            hint.Anchor = hint.Pivot = new(0.5f, 1);
            screen.SetActive(false);
            return screen;
        }
    }
}
