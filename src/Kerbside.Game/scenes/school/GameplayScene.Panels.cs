using System.Numerics;
using Kerbside.Game.Effects;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.School;

// The rule panels the driving rules show and hide, the praise and penalty cues with their sounds,
// the speed sign, the checkpoint toast and the minimap.
public static partial class GameplayScene
{
    /// <summary>Top of the instruction row, of the warning row and of the cue row, canvas units from the top.</summary>
    public const float InstructionTop = 108f, WarningTop = 196f, CueTop = 300f;

    private static readonly Rgba Go = Rgba.Hex("#2bb673");

    private static void BuildRulePanels(LevelBuild b)
    {
        var s = b.Scene;
        var c = b.C;
        var at = b.Parts.Panels;

        // The instructor's holds say so, with a bar that drains over the hold.
        c.leftindicator_panel = RulePanel(s, at, "left indicator panel", InstructorTexts.IndicateLeft, IconKind.IndicatorLeft, L.Accent, InstructionTop,
            hold: () => Rules.playerscript.InstructionSeconds);
        c.rightindicator_panel = RulePanel(s, at, "right indicator panel", InstructorTexts.IndicateRight, IconKind.IndicatorRight, L.Accent, InstructionTop,
            hold: () => Rules.playerscript.InstructionSeconds);
        c.passing_peoeple_panel = RulePanel(s, at, "crossing panel", InstructorTexts.WaitForCrossing, IconKind.Warning, L.Gold, InstructionTop,
            hold: () => Rules.playerscript.CrossingSeconds);
        c.wait_panel = RulePanel(s, at, "wait panel", InstructorTexts.WaitForTraffic, IconKind.Warning, L.Gold, InstructionTop,
            hold: () => InstructorHold.WaitSeconds(c));
        c.go_panel = RulePanel(s, at, "go panel", "Go!", IconKind.Play, Go, InstructionTop);
        c.waypoint_traffic_panel = RulePanel(s, at, "traffic light panel", InstructorTexts.WatchTheLight, IconKind.Warning, L.Gold, InstructionTop);
        c.uturn_sign = UTurnSign(s, at);
        c.speed_panel = RulePanel(s, at, "speed panel", "Speed limit 50", IconKind.Speed, L.Danger, WarningTop);
        c.wronyway_panel = RulePanel(s, at, "wrong way panel", "Wrong way!", IconKind.Warning, L.Danger, WarningTop);
        c.speed_sign = SpeedSign(s, at);

        // The praise cue: a gold panel and a jingle.
        c.excellent_panel = RulePanel(s, at, "excellent panel", "Excellent!", IconKind.Star, L.Gold, CueTop, big: true);
        c.excellent_sound = b.Parts.Sound("excellent sound", "praise");
        // The penalty cue: a red panel, the angry face and the buzzer (the rules vibrate).
        c.level_neglect_panel = RulePanel(s, at, "rule broken panel", "Rule broken", IconKind.Warning, L.Danger, CueTop, big: true);
        var emoji = L.Icon(s, "hate emoji", at, IconKind.Emoji, 150, new(0.5f, 0), new(0, CueTop + 100), L.Danger);
        emoji.Layer = 20;
        emoji.Owner.SetActive(false);
        c.hate_emoji = emoji.Owner;
        c.hit_sound = b.Parts.Sound("hit sound", "penalty");

        c.left_ind_sound = b.Parts.Sound("left indicator sound", "chime");
        c.right_ind_sound = b.Parts.Sound("right indicator sound", "chime");
        c.checkpoint_sound = b.Parts.Sound("checkpoint sound", "checkpoint");

        var toast = RulePanel(s, at, "checkpoint toast", "Checkpoint!", IconKind.Flag, Go, WarningTop);
        var watcher = s.CreateObject("checkpoint toast watch", at).AddComponent<SoundToast>();
        watcher.Sound = c.checkpoint_sound;
        watcher.Panel = toast;
    }

    /// <summary>A rule panel: a dark rounded card across the top of the screen with an icon and a short text; hidden until a rule shows it.</summary>
    private static SceneObject RulePanel(Scene s, SceneObject parent, string name, string text, IconKind icon, Rgba accent, float top, bool big = false, Func<float>? hold = null)
    {
        var size = big ? new Vector2(520, 96) : new Vector2(600, 74);
        var card = L.CardAt(s, name, parent, new(0.5f, 0), new(0, top), size, L.Night.WithAlpha(0.86f));
        card.Roundness = 0.5f;
        card.Layer = 10;
        var stripe = s.CreateObject("stripe", card.Owner).AddComponent<Panel>();
        stripe.Anchor = stripe.Pivot = new(0, 0.5f);
        stripe.Size = new(12, size.Y - 20);
        stripe.Offset = new(14, 0);
        stripe.Color = accent;
        stripe.Roundness = 1f;
        L.Icon(s, "icon", card.Owner, icon, size.Y - 26, new(0, 0.5f), new(38, 0), accent);
        var label = L.Text(s, "text", card.Owner, text, big ? L.HeadingSize + 4 : L.BodySize + 2, new(size.X - 120, size.Y - 10), new(30, 0), big ? accent : L.Paper);
        _ = label;
        if (hold is not null)
        {
            var bar = s.CreateObject("hold bar", card.Owner).AddComponent<ImageFill>();
            bar.Anchor = bar.Pivot = new(0.5f, 1);
            bar.Offset = new(30, -7);
            bar.Size = new(size.X - 120, 5);
            bar.Color = accent;
            bar.BackColor = L.Paper.WithAlpha(0.15f);
            card.Owner.AddComponent<InstructorHold>().Bar = bar;
            card.Owner.GetComponent<InstructorHold>()!.Seconds = hold;
        }
        card.Owner.SetActive(false);
        return card.Owner;
    }

    /// <summary>The U-turn sign: a blue road sign with the turn drawn on it, and its words.</summary>
    private static SceneObject UTurnSign(Scene s, SceneObject parent)
    {
        var sign = RulePanel(s, parent, "uturn sign", "Make a U-turn", IconKind.None, Rgba.Hex("#1d6fd1"), InstructionTop);
        var plate = L.CardAt(s, "uturn plate", sign, new(0, 0.5f), new(24, 0), new(56, 56), Rgba.Hex("#1d6fd1"));
        plate.Roundness = 0.25f;
        var icon = L.Icon(s, "uturn arrow", plate.Owner, IconKind.Restart, 40, new(0.5f, 0.5f), Vector2.Zero, L.Paper);
        _ = icon;
        return sign;
    }

    /// <summary>The speed-limit sign shown with the warning: a red ring round a white disc with 50 on it.</summary>
    private static SceneObject SpeedSign(Scene s, SceneObject parent)
    {
        var ring = L.CardAt(s, "speed sign", parent, new(1, 0), new(-L.Margin - 20, 290), new(110, 110), L.Danger);
        ring.Roundness = 1f;
        var disc = L.CardAt(s, "speed sign disc", ring.Owner, new(0.5f, 0.5f), Vector2.Zero, new(82, 82), L.Paper);
        disc.Roundness = 1f;
        L.Text(s, "speed sign number", disc.Owner, "50", 40, new(82, 60), Vector2.Zero, Rgba.Black);
        ring.Owner.SetActive(false);
        return ring.Owner;
    }

    private static void BuildMinimap(LevelBuild b)
    {
        var map = b.Scene.CreateObject("minimap", b.Parts.Gauges).AddComponent<Minimap>();
        map.Anchor = map.Pivot = new(0, 0);
        map.Offset = new(L.Margin, L.Margin + L.IconButton + L.Gap);
        map.Size = new(220, 220);
        map.Controller = b.C;
        map.Roads = MinimapRoads.From(b.Content.City.Pieces!);
        map.Route = b.Level.Route!;
        BuildTurnGuide(b);
    }

    /// <summary>Top of the turn guide's card, canvas units: under the speedometer, clear of the road ahead.</summary>
    public const float TurnGuideTop = L.Margin + L.IconButton + 10 + 150 + 12;

    /// <summary>The next turn of the way, on a card under the speedometer.</summary>
    private static void BuildTurnGuide(LevelBuild b)
    {
        var s = b.Scene;
        var card = L.CardAt(s, "turn guide", b.Parts.Gauges, new(1, 0), new(-L.Margin, TurnGuideTop), new(270, 56), L.Night.WithAlpha(0.88f));
        card.Roundness = 1f;
        var arrow = L.Icon(s, "turn guide arrow", card.Owner, IconKind.Right, 34, new(0, 0.5f), new(16, 0), L.Gold);
        var text = L.Text(s, "turn guide text", card.Owner, "", L.BodySize - 4, new(200, 44), new(60, 0), L.Paper, TextAlign.Left);
        text.Anchor = text.Pivot = new(0, 0.5f);
        var guide = card.Owner.AddComponent<TurnGuide>();
        guide.Route = b.Level.Route!;
        guide.Controller = b.C;
        guide.Card = card;
        guide.Text = text;
        guide.Arrow = arrow;
    }
}
