using System.Numerics;
using Kerbside.Game.Menus;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Menu;

// The settings panel: the two volume sliders and the three control-scheme buttons.
public static partial class MainMenuScene
{
    private sealed partial class Builder
    {
        /// <summary>Top of the settings pages' cards: below the title row.</summary>
        private const float CardTop = L.Margin + L.IconButton + L.Gap;

        public void BuildSettings()
        {
            var screen = L.Screen(s, "settings panel", root, L.Clear, blocksPointer: false).Owner;
            menu.setting = screen;
            L.BackButton(s, screen, "settings back", Do(menu.mainmenu_function));
            L.Title(s, screen, "Settings");

            var card = L.CardAt(s, "settings card", screen, new(0.5f, 0), new(0, CardTop), new(780, 470)).Owner;

            // The volume script sits on the menu object, active from the start, so the stored volumes
            // apply as soon as the menu starts, not only once this panel is first opened.
            var volumes = root.AddComponent<VolumeSaveController>();
            volumes.musicSlider = VolumeRow(card, "music", "Music", IconKind.Music, y: 18);
            volumes.soundSlider = VolumeRow(card, "sound", "Sound", IconKind.Sound, y: 88);

            var heading = L.Text(s, "controls heading", card, "Steering", L.BodySize, new(700, 40), new(0, 162), L.Gold);
            heading.Anchor = heading.Pivot = new(0.5f, 0);
            var size = new Vector2(220, 110);
            var wheel = SchemeButton(card, "wheel button", "Wheel", IconKind.SteeringWheel, size, out menu.steering_sprite, menu.SteeringControls);
            var arrows = SchemeButton(card, "arrows button", "Arrows", IconKind.Arrows, size, out menu.arrow_sprite, menu.Arrowcontrols);
            var tilt = SchemeButton(card, "tilt button", "Tilt", IconKind.Tilt, size, out menu.tilt_sprite, menu.tiltcontrols);
            L.Row([wheel, arrows, tilt], L.Gap * 2, y: 24);
            BuildMoreSettings(card);
            BuildLanguageButton(screen);
            screen.SetActive(false);
        }

        private Slider VolumeRow(SceneObject card, string name, string caption, IconKind icon, float y)
        {
            var row = s.CreateObject($"{name} row", card).AddComponent<Panel>();
            row.Color = L.Clear;
            row.Anchor = row.Pivot = new(0.5f, 0);
            row.Offset = new(0, y);
            row.Size = new(700, 70);
            L.Icon(s, "icon", row.Owner, icon, 52, new(0, 0.5f), Vector2.Zero, L.Gold);
            var text = L.Text(s, "caption", row.Owner, caption, L.BodySize, new(150, 50), new(70, 0), align: TextAlign.Left);
            text.Anchor = text.Pivot = new(0, 0.5f);
            var slider = s.CreateObject($"{name} slider", row.Owner).AddComponent<Slider>();
            slider.Anchor = slider.Pivot = new(1, 0.5f);
            slider.Size = new(440, 48);
            slider.Min = 0f;
            slider.Max = 1f;
            return slider;
        }

        // The check mark on a scheme button is the scheme's icon object that the menu shows and hides; it
        // sits in the tile's corner, clear of the tile's icon and caption.
        private Button SchemeButton(SceneObject card, string name, string text, IconKind icon, Vector2 size, out SceneObject sprite, Action choose)
        {
            var b = L.Tile(s, name, card, text, icon, size, L.Secondary, iconSide: 44, fontSize: L.BodySize, lift: 0, Do(choose));
            sprite = L.Icon(s, "chosen", b.Owner, IconKind.Check, 32, new(1, 0), new(-8, 8), L.Gold).Owner;
            sprite.SetActive(false);
            return b;
        }
    }
}
