using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Effects;
using Kerbside.Game.Lang;
using Kerbside.Game.Levels;
using Kerbside.Game.Rules;
using Kerbside.Platform.Physics;
using Kerbside.Game.Scenes.Kit;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Timeline;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.School;

// The opening cut-scenes with their skip button and the black panel, and the ending cut-scenes with
// the particles.
public static partial class GameplayScene
{
    /// <summary>The ending's confetti: glowing pieces thrown up from the parked car in streaming bursts, with a ring swelling round it.</summary>
    public static readonly ConfettiStyle EndingConfetti = new()
    {
        Pieces = 36,
        PieceSize = new Vector3(0.22f, 0.22f, 0.06f),
        Colours = [Rgba.Hex("#ffd166"), Rgba.Hex("#ef476f"), Rgba.Hex("#06d6a0"), Rgba.Hex("#118ab2"), Rgba.Hex("#f4a261"), Rgba.Hex("#c77dff")],
        Glow = true,
        From = new Vector3(0, 1.2f, 0),
        Throw = new Vector2(3f, 3f),
        UpMin = 6f,
        UpMax = 10f,
        Gravity = 9f,
        Drag = 0f,
        Spin = 7f,
        FloorY = 0.05f,
        RepeatSeconds = 2.4f,
        Stagger = 0.05f,
        Ring = true,
        RingColour = Palette.BayTarget.WithAlpha(0.45f),
        Seed = 7,
    };

    /// <summary>Layer of the skip button: above the cut-scene's bars and captions.</summary>
    public const int SkipLayer = TimelinePlayer.OverlayLayer + 50;

    /// <summary>Layer of the black panel: above the HUD and the cut-scenes, below the loading overlay.</summary>
    public const int BlackLayer = TimelinePlayer.OverlayLayer + 80;

    /// <summary>Height of the letterbox bars, canvas units.</summary>
    public const float LetterboxHeight = 84f;

    /// <summary>Radius and height of the ending's camera round the parked car, metres.</summary>
    public const float EndingOrbitRadius = 8.5f, EndingOrbitHeight = 3.2f;

    private static void BuildCutscenes(LevelBuild b)
    {
        var s = b.Scene;
        var c = b.C;
        c.cutscene_object = s.CreateObject("cutscene object");
        for (int i = 0; i < DrivingLevels.LevelCount; i++)
        {
            var level = b.Content.Levels[i];
            var t = TimelinePlayer.Create(s, c.cutscene_object, gameplay.CutsceneSeconds[i], $"cutscene {i}");
            Style(t);
            foreach (var k in level.Cutscene!.Keys!)
                t.Fly(k.T, new Vector3(k.At![0], k.At[1], k.At[2]), new Vector3(k.Look![0], k.Look[1], k.Look[2]));
            foreach (var line in level.Cutscene.Captions!) t.Caption(line.From, line.To, Texts.Get(line.Text!));
            t.Owner.SetActive(false);
            c.cutscene_scene.Add(t.Owner);
        }

        // Reachable only while a cut-scene runs: it lives and goes with the cut-scene holder.
        var skip = L.Button(s, "skip button", c.cutscene_object, Texts.Get("cutscene.skip"), IconKind.Next, new(250, 64), L.Secondary, c.btn_ssound, c.skip);
        // In the top bar's right end, clear of the captions at the bottom.
        skip.Anchor = skip.Pivot = new(1, 0);
        skip.Offset = new(-L.Margin, (LetterboxHeight - 64) / 2);
        skip.Layer = SkipLayer;
        skip.Focusable = false;
        skip.IsBack = true; // Esc, or the pad's B or Start, skips the opening, as in every mode
        c.cutscene_object.SetActive(false);

        var black = s.CreateObject("black panel").AddComponent<Panel>();
        black.Size = new(Widget.CanvasWidth, Widget.CanvasHeight);
        black.Color = Rgba.Black;
        black.Roundness = 0;
        black.Layer = BlackLayer;
        black.Owner.AddComponent<FadeFromBlack>();
        c.black_panel = black.Owner;
    }

    private static void Style(TimelinePlayer t)
    {
        // A soft band over the picture behind the captions, so light streets never wash them out.
        var band = t.Owner.Scene.CreateObject(t.Owner.Name + " caption band", t.Owner).AddComponent<Panel>();
        band.Anchor = band.Pivot = new(0.5f, 1f);
        band.Offset = new(0, -LetterboxHeight);
        band.Size = new(Widget.CanvasWidth, 76f);
        band.Color = Rgba.Black.WithAlpha(0.38f);
        band.Roundness = 0;
        band.Layer = TimelinePlayer.OverlayLayer;
        t.Letterbox(LetterboxHeight, 0.8f);
        t.Camera.FieldOfView = 55f;
        t.CaptionLabel.FontSize = 28f;
        t.CaptionLabel.Size = new Vector2(1180f, 56f);
    }

    private static void BuildEndings(LevelBuild b)
    {
        var s = b.Scene;
        var c = b.C;
        c.ending_cutscene_object = s.CreateObject("ending cutscene object");
        for (int i = 0; i < DrivingLevels.LevelCount; i++)
        {
            var level = b.Content.Levels[i];
            float seconds = i <= 7 ? Rules.playerscript.EndingSeconds : Rules.playerscript.ShortEndingSeconds;
            var spot = level.FinalSpot;
            var centre = Ground(spot.At!);
            var t = TimelinePlayer.Create(s, c.ending_cutscene_object, seconds, $"ending {i}");
            Style(t);
            // Round the parked car from its front quarter, half way about.
            t.Orbit(0f, seconds, centre, EndingOrbitRadius, EndingOrbitHeight, spot.Yaw + 35f, spot.Yaw + 215f, new Vector3(0, 0.8f, 0));
            string praise = Texts.Get(level.Ending?.Caption ?? "school.ending.default");
            t.Caption(0.6f, seconds - 0.3f, praise);
            var words = t.Owner.AddComponent<LessonEndingWords>();
            words.Level = i;
            words.Praise = praise;
            t.Owner.SetActive(false);
            c.ending_scene.Add(t.Owner);
        }
        c.ending_cutscene_object.SetActive(false);

        var particles = s.CreateObject("partical");
        SetPose(particles, b.Level.FinalSpot);
        Confetti.Make(particles, EndingConfetti);
        particles.SetActive(false);
        c.partical = particles;
    }
}

/// <summary>
/// The line of a lesson's ending cut-scene: the lesson's own praise when the drive earned it, else what
/// happened (<see cref="LessonEndings"/>). Worked out when the ending starts, from the lesson report and
/// the checkpoint gates not driven through.
/// </summary>
public sealed class LessonEndingWords : Component
{
    public int Level { get; set; }
    public string Praise { get; set; } = "";

    /// <summary>What the ending says this time.</summary>
    public string Said { get; private set; } = "";

    public void Tell(gameplay gp)
    {
        int missed = 0;
        if (Level >= 0 && Level < gp.checkpoint.Count)
        {
            var gates = new List<Collider>();
            gp.checkpoint[Level].GetComponentsInChildren(gates);
            missed = gates.Count(g => g.Owner.Tag == VolumeTags.checkpoint_trigger && g.Owner.ActiveSelf);
        }
        Said = LessonEndings.Caption(Level, Praise, Scene.Service<LessonReport>(), missed);
        GetComponent<TimelinePlayer>()?.CaptionTrack.SetText(0, Said);
    }
}
