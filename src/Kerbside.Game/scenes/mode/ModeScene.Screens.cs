using System.Numerics;
using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Menus;
using Kerbside.Game.Replays;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using Kerbside.Platform.Vehicle;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Mode;

public static partial class ModeScene
{
    /// <summary>Layer of the HUD: above the world, below the panels.</summary>
    public const int HudLayer = 100;

    /// <summary>Layer of the full-screen panels, above the HUD and the driving controls.</summary>
    public const int PanelLayer = 500;

    /// <summary>Layer of the pause, complete and fail screens: above the panels' own (the rule panels and cues a level shows), below the loading overlay.</summary>
    public const int ScreenLayer = 600;

    /// <summary>Layer of the loading overlay, above everything but the adverts.</summary>
    public const int LoadingLayer = 800;

    private static void BuildHud<T>(ModeSceneParts<T> parts, ModeSceneSetup<T> setup) where T : ModeController
    {
        var s = parts.Scene;
        var c = parts.Controller;
        var hud = parts.Hud;
        Layer(hud, HudLayer);

        // The on-screen driving controls of the stored scheme, shown when the car can be driven.
        var canvas = s.CreateObject("car canvas", hud);
        var controls = canvas.AddComponent(new DrivingControls { TiltWords = Texts.Get("hud.tiltHint") });
        canvas.AddComponent<DrivingControlsFollowCar>().Controller = c;
        canvas.SetActive(false);
        c.car_canvas = canvas;
        _ = controls;

        var pause = L.Button(s, "pause button", hud, "", IconKind.Pause, new(L.IconButton, L.IconButton), L.Secondary, c.btn_ssound, c.pause);
        pause.Anchor = pause.Pivot = new(0, 0);
        pause.Offset = new(L.Margin, L.Margin);
        pause.Focusable = false;
        pause.IsBack = true; // Esc pauses while driving

        c.usermoney = L.CoinBadge(s, hud, "coin badge");

        hud.AddComponent<GaugesWithControls>().Controller = c;
        var speedo = s.CreateObject("speedometer", parts.Gauges).AddComponent<Speedometer>();
        speedo.Controller = c;
        speedo.Anchor = speedo.Pivot = new(1, 0);
        speedo.Offset = new(-L.Margin, L.Margin + L.IconButton + 10);
        speedo.Size = new(150, 150);
    }

    private static void BuildPanels<T>(ModeSceneParts<T> parts, ModeSceneSetup<T> setup, GhostCar? ghost) where T : ModeController
    {
        var s = parts.Scene;
        var c = parts.Controller;
        var panels = parts.Panels;
        Layer(panels, PanelLayer);

        // The loading overlay, shown while an advert interlude runs: the controller says what it leads to,
        // and the advertising card may stand in it (and only there).
        var loading = L.Wait(s, "loading panel", panels, L.Dim, IconKind.SteeringWheel, "", ModeController.InterludeBefore + ModeController.InterludeAfter,
            cardSlot: true, layer: LoadingLayer);
        c.loading_panel = loading.Owner;

        c.pause_panel = PausePanel(parts, setup);
        if (ghost is not null) GhostSwitch(parts, c.pause_panel, ghost);
        c.complete_panel = CompletePanel(parts, out var next);
        c.next_button = next;
        if (setup.SetFailPanel is { } setFail) setFail(c, FailPanel(parts));
    }

    /// <summary>Makes an object a clear parent on a layer, filling the room the shown banners leave: the HUD and the panels keep clear of them.</summary>
    private static void Layer(SceneObject o, int layer) => L.AroundBanners(o, layer);


    private static SceneObject PausePanel<T>(ModeSceneParts<T> parts, ModeSceneSetup<T> setup) where T : ModeController
    {
        var s = parts.Scene;
        var c = parts.Controller;
        var screen = L.Screen(s, "pause panel", parts.Panels, L.Dim, blocksPointer: true, layer: ScreenLayer);
        var card = L.CardAt(s, "pause card", screen.Owner, new(0.5f, 0.5f), Vector2.Zero, new(760, 560), L.ScreenCard);
        var title = L.Text(s, "title", card.Owner, "Paused", L.TitleSize, new(600, 80), new(0, 24), L.Gold);
        title.Anchor = title.Pivot = new(0.5f, 0);

        var resume = L.Button(s, "resume button", card.Owner, "Resume", IconKind.Play, new(220, L.ButtonHeight), L.Primary, c.btn_ssound, c.resume);
        resume.IsBack = true;
        resume.FocusFirst = true;
        var restart = L.Button(s, "restart button", card.Owner, "Restart", IconKind.Restart, new(220, L.ButtonHeight), L.Secondary, c.btn_ssound, c.Restart);
        var home = L.Button(s, "home button", card.Owner, "Home", IconKind.Home, new(220, L.ButtonHeight), L.Secondary, c.btn_ssound, c.home);
        L.Row([resume, restart, home], L.Gap, -110);

        // Music on and off, and the controls card.
        var musicOn = L.Button(s, "music on button", card.Owner, "Music on", IconKind.Music, new(220, 60), L.Secondary, c.btn_ssound, c.bg_on);
        var musicOff = L.Button(s, "music off button", card.Owner, "Music off", IconKind.Music, new(220, 60), L.Secondary, c.btn_ssound, c.bg_off);
        var help = L.Button(s, "help button", card.Owner, "Controls", IconKind.Help, new(220, 60), L.Secondary, c.btn_ssound);
        L.Row([musicOn, musicOff, help], L.Gap, -20);

        // The sound volume: a sound-only settings script on this panel (it starts at the first pause,
        // after the scene's volume getter, so the two never race).
        var soundLabel = L.Text(s, "sound label", card.Owner, "Sound", L.BodySize, new(140, 50), new(-250, 60), L.Paper, TextAlign.Left);
        var slider = s.CreateObject("sound slider", card.Owner).AddComponent<Slider>();
        slider.Size = new(400, 36);
        slider.Offset = new(60, 60);
        _ = soundLabel;
        var volumes = screen.Owner.AddComponent<VolumeSaveControll>();
        volumes.soundSlider = slider;

        // The control scheme: three buttons, each with its marker (the icons the scheme steps switch).
        string[] captions = ["Wheel", "Arrows", "Tilt"];
        IconKind[] icons = [IconKind.SteeringWheel, IconKind.Arrows, IconKind.Tilt];
        Action[] choose = [c.SteeringControls, c.Arrowcontrols, () => setup.Tilt(c)];
        var lists = new[] { c.steering_sprite, c.arrow_sprite, c.tilt_sprite };
        var buttons = new List<Widget>();
        for (int i = 0; i < 3; i++)
        {
            var b = L.Button(s, $"scheme button {i}", card.Owner, captions[i], icons[i], new(230, 64), L.Secondary, c.btn_ssound, choose[i]);
            buttons.Add(b);
            for (int k = 0; k < setup.SchemeIconCount; k++)
            {
                // The first marker is a check on the button; a second (drift) a bar under it.
                var marker = k == 0
                    ? L.Icon(s, $"scheme marker {i}", b.Owner, IconKind.Check, 22, new(1, 0), new(-5, 5), L.Gold)
                    : (Widget)Bar(s, $"scheme bar {i}", b.Owner);
                marker.Owner.SetActive(false);
                lists[i].Add(marker.Owner);
            }
        }
        L.Row(buttons, L.Gap, 160);
        // What the chosen scheme does, under the three buttons.
        var note = L.Text(s, "scheme note", card.Owner, "", 20, new(700, 30), new(0, 215));
        note.Owner.AddComponent<SchemeNote>().Text = note;
        help.Clicked += BuildHelp(parts, screen.Owner).Open;
        screen.Owner.SetActive(false);
        return screen.Owner;
    }

    private static Panel Bar(Scene s, string name, SceneObject parent)
    {
        var p = s.CreateObject(name, parent).AddComponent<Panel>();
        p.Anchor = p.Pivot = new(0.5f, 1);
        p.Offset = new(0, -5);
        p.Size = new(120, 6);
        p.Color = L.Gold;
        p.Roundness = 1;
        return p;
    }

    /// <summary>
    /// The complete card from its top, canvas units: the room kept free for a row of earned stars under
    /// the trophy (<see cref="CompleteStarsHeight"/> high), the line a mode adds of its own (the drift
    /// score), and the line that says what the run paid.
    /// </summary>
    public const float CompleteStarsTop = 184f, CompleteStarsHeight = 56f, CompleteModeLineTop = 244f, CompleteRewardTop = 300f;

    /// <summary>Size of the reward line's text (coins paid in gold, nothing paid in plain white), and of the line under it.</summary>
    public const float RewardSize = 30f, RewardDetailSize = 22f;

    private static SceneObject CompletePanel<T>(ModeSceneParts<T> parts, out SceneObject next) where T : ModeController
    {
        var c = parts.Controller;
        var nextButton = L.Button(parts.Scene, "next button", parts.Panels, "Next level", IconKind.Next, new(230, L.ButtonHeight), L.Primary, c.btn_ssound, c.Next);
        var restart = L.Button(parts.Scene, "replay button", parts.Panels, "Retry", IconKind.Restart, new(200, L.ButtonHeight), L.Secondary, c.btn_ssound, c.Restart);
        // Focus starts on Next level, or on Retry after the last level.
        nextButton.FocusFirst = restart.FocusFirst = true;
        next = nextButton.Owner;
        // 510 high before its "Watch replay" row, so that with it the card stays clear of both banners.
        var panel = ResultPanel(parts, "complete", "Level complete!", L.Gold, IconKind.Trophy, 72, new(760, 510), titleTop: 24, buttonsY: 174, nextButton, restart);
        // What the run paid, under the room kept for the stars and the mode's own line.
        var card = panel.FindChild("complete card")!;
        // What the coins were for, or why there were none, in smaller words under it.
        var (line, detail) = SaidAndWhy(parts.Scene, card, "reward line", "reward detail", 700, CompleteRewardTop, 30);
        var reward = parts.Panels.AddComponent<RewardLine>();
        reward.Controller = c;
        reward.Line = line;
        reward.Detail = detail;
        return panel;
    }

    private static SceneObject FailPanel<T>(ModeSceneParts<T> parts) where T : ModeController
    {
        var c = parts.Controller;
        var restart = L.Button(parts.Scene, "retry button", parts.Panels, "Try again", IconKind.Restart, new(240, L.ButtonHeight), L.Primary, c.btn_ssound, c.Restart);
        restart.FocusFirst = true;
        var panel = ResultPanel(parts, "fail", "Level failed", L.Danger, IconKind.Warning, 90, new(700, 470), titleTop: 34, buttonsY: 160, restart);
        // What ended the run, and where, under the icon: the mode says it (empty, they take no room).
        var card = panel.FindChild("fail card")!;
        SaidAndWhy(parts.Scene, card, "fail cause", "fail where", 640, FailCauseTop, 60);
        return panel;
    }

    /// <summary>
    /// A result card's bold gold line across its middle at <paramref name="top"/>, and the smaller words
    /// under it, <paramref name="underHeight"/> high: what the run paid and why, what ended it and where.
    /// </summary>
    private static (Label Line, Label Under) SaidAndWhy(Scene s, SceneObject card, string name, string underName, float width, float top, float underHeight)
    {
        var line = L.Text(s, name, card, "", RewardSize, new(width, 40), new(0, top), L.Gold);
        line.Anchor = line.Pivot = new(0.5f, 0);
        line.Weight = FontWeight.Bold;
        var under = L.Text(s, underName, card, "", RewardDetailSize, new(width, underHeight), new(0, top + 42), L.Paper);
        under.Anchor = under.Pivot = new(0.5f, 0);
        return (line, under);
    }

    /// <summary>Top of the fail card's line that says what ended the run, canvas units from the card's top.</summary>
    public const float FailCauseTop = 222f;

    /// <summary>
    /// The end of a level: a dimmed screen with a card holding a title, an icon, a row of buttons
    /// (<paramref name="buttons"/>, then Home, which Esc presses) and under them "Watch replay". The
    /// card is <paramref name="cardSize"/> and its row at <paramref name="buttonsY"/> without that last
    /// button; it grows downwards by <see cref="WatchRowHeight"/> to hold it. Hidden until the
    /// controller shows it.
    /// </summary>
    private static SceneObject ResultPanel<T>(ModeSceneParts<T> parts, string name, string titleText, Rgba colour, IconKind icon, float iconSide,
        Vector2 cardSize, float titleTop, float buttonsY, params Button[] buttons) where T : ModeController
    {
        var s = parts.Scene;
        var c = parts.Controller;
        // The card stays in the middle of the screen as it grows: everything measured from its top or
        // its middle moves up by half the growth.
        cardSize.Y += WatchRowHeight;
        buttonsY -= WatchRowHeight / 2;
        var screen = L.Screen(s, $"{name} panel", parts.Panels, L.Dim, blocksPointer: true, layer: ScreenLayer);
        var card = L.CardAt(s, $"{name} card", screen.Owner, new(0.5f, 0.5f), Vector2.Zero, cardSize, L.ScreenCard);
        var title = L.Text(s, "title", card.Owner, titleText, L.TitleSize, new(cardSize.X - 60, 80), new(0, titleTop), colour);
        title.Anchor = title.Pivot = new(0.5f, 0);
        L.Icon(s, "icon", card.Owner, icon, iconSide, new(0.5f, 0), new(0, titleTop + 86), colour);
        foreach (var b in buttons) b.Owner.SetParent(card.Owner, keepWorldPose: false);
        var home = L.Button(s, "home button", card.Owner, "Home", IconKind.Home, new(200, L.ButtonHeight), L.Secondary, c.btn_ssound, c.home);
        home.IsBack = true;
        L.Row([.. buttons, home], L.Gap, buttonsY);
        WatchReplayButton(parts, card.Owner);
        screen.Owner.SetActive(false);
        return screen.Owner;
    }

    /// <summary>
    /// The ghost's switch, a piece of its own in the pause card's top right corner (clear of the title):
    /// shown when the level has a best run to race.
    /// </summary>
    private static void GhostSwitch<T>(ModeSceneParts<T> parts, SceneObject pausePanel, GhostCar ghost) where T : ModeController
    {
        var card = pausePanel.FindChild("pause card")!;
        var b = L.Button(parts.Scene, "ghost button", card, "Ghost", IconKind.Check, new(190, 56), L.Secondary, parts.Controller.btn_ssound, ghost.Toggle);
        b.Anchor = b.Pivot = new(1f, 0f);
        b.Offset = new(-20, 24);
        b.Enabled = false; // until there is a ghost to switch
        var show = card.AddComponent<GhostSwitchView>();
        show.Ghost = ghost;
        show.Button = b;
    }

    /// <summary>Height of the "Watch replay" button, and its gap above the result card's bottom edge.</summary>
    public const float WatchButtonHeight = 56f, WatchButtonGap = 22f;

    /// <summary>How much taller a result card is for its "Watch replay" row.</summary>
    public const float WatchRowHeight = WatchButtonHeight + WatchButtonGap;

    /// <summary>"Watch replay", the result card's last row, under its buttons: the run that has just ended, played again.</summary>
    private static void WatchReplayButton<T>(ModeSceneParts<T> parts, SceneObject card) where T : ModeController
    {
        var watch = card.AddComponent<WatchReplay>();
        var b = L.Button(parts.Scene, "watch replay button", card, "Watch replay", IconKind.Play, new(280, WatchButtonHeight), L.Secondary, parts.Controller.btn_ssound, watch.Watch);
        b.Anchor = b.Pivot = new(0.5f, 1f);
        b.Offset = new(0, -WatchButtonGap);
        watch.Button = b;
    }
}
