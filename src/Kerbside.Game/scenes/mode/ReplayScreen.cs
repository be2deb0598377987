using System.Globalization;
using System.Numerics;
using Kerbside.Game.Replays;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>
/// The replay's controls, over whichever scene it was opened in: a "Replay" badge with the level's name
/// at the top left, the camera's name (click or C for the next) at the top right, and along the bottom
/// play and pause (Space), the time, the timeline (click or drag to move through the run; the arrow keys
/// jump five seconds), the three speeds (1, 2, 3) and the way back (Esc). All of it sits between the
/// two advert banners, on a layer above every other.
/// </summary>
public static class ReplayScreen
{
    /// <summary>Layer of the replay's screen: above the panels and the loading overlay.</summary>
    public const int Layer = 900;

    /// <summary>Width of the timeline, canvas units.</summary>
    public const float TimelineWidth = 440f;

    public static SceneObject Build(Scene s, SceneObject parent, ReplayTheatre t)
    {
        var screen = L.Screen(s, "replay screen", parent, L.Clear, blocksPointer: true, layer: Layer);
        var root = screen.Owner;
        // Clear of the strips that can be drawn, wherever the game's screens are laid out.
        float top = (s.Run.Ads.TopStrip ? AdService.BannerHeight : 0) + L.Margin, bottom = -AdService.BannerHeight - 16;

        var badge = L.CardAt(s, "replay badge", root, new(0, 0), new(L.Margin, top), new(360, 60), L.Night.WithAlpha(0.85f));
        badge.Roundness = 1f;
        var dot = s.CreateObject("replay dot", badge.Owner).AddComponent<Panel>();
        dot.Anchor = dot.Pivot = new(0, 0.5f);
        dot.Offset = new(20, 0);
        dot.Size = new(18, 18);
        dot.Roundness = 1f;
        dot.Color = L.Danger;
        var title = L.Text(s, "replay title", badge.Owner, $"REPLAY  ·  {t.Title}", L.BodySize - 4, new(300, 44), new(50, 0), L.Paper, TextAlign.Left);
        title.Anchor = title.Pivot = new(0, 0.5f);
        title.Weight = FontWeight.Bold;

        var view = L.Button(s, "replay camera button", root, "Chase", IconKind.Camera, new(250, 60), L.Secondary, t.NextView);
        view.Anchor = view.Pivot = new(1, 0);
        view.Offset = new(-L.Margin, top);
        view.Focusable = false;

        var bar = L.CardAt(s, "replay bar", root, new(0.5f, 1), new(0, bottom), new(1200, 92), L.Night.WithAlpha(0.88f));
        bar.Roundness = 0.5f;
        var play = L.Button(s, "replay play button", bar.Owner, "", IconKind.Pause, new(64, 64), L.Primary, t.TogglePause);
        var time = L.Text(s, "replay time", bar.Owner, "0:00 / 0:00", L.BodySize - 4, new(150, 44), Vector2.Zero, L.Paper);
        var line = s.CreateObject("replay timeline", bar.Owner).AddComponent<DragArea>();
        line.Size = new(TimelineWidth, 44);
        line.Color = L.Clear;
        var fill = s.CreateObject("replay timeline fill", line.Owner).AddComponent<ImageFill>();
        fill.Size = new(TimelineWidth, 14);
        fill.Color = L.Gold;
        fill.BackColor = L.Paper.WithAlpha(0.2f);
        void SeekAt(PointerEvent e)
        {
            var (min, size) = line.Rect;
            t.SeekTo((e.Position.X - min.X) / size.X);
        }
        line.DragStarted += SeekAt;
        line.Dragged += SeekAt;
        var speeds = new List<Button>();
        string[] names = ["¼×", "1×", "4×"];
        for (int i = 0; i < ReplayTheatre.Speeds.Length; i++)
        {
            float speed = ReplayTheatre.Speeds[i];
            speeds.Add(L.Button(s, $"replay speed {i}", bar.Owner, names[i], IconKind.None, new(72, 56), L.Secondary, () => t.SetSpeed(speed)));
        }
        var leave = L.Button(s, "replay leave button", bar.Owner, "Back", IconKind.Back, new(150, 64), L.Secondary, t.Leave);
        leave.IsBack = true;
        var row = new List<Widget> { play, time, line };
        row.AddRange(speeds);
        row.Add(leave);
        foreach (var w in row) if (w is Button b) b.Focusable = false;
        L.Row(row, 14, 0);

        var note = L.CardAt(s, "replay note", root, new(0.5f, 0.5f), Vector2.Zero, new(760, 90), L.Night.WithAlpha(0.88f));
        var noteText = L.Text(s, "replay note text", note.Owner, "", L.BodySize - 2, new(720, 80), Vector2.Zero, L.Paper);

        var shown = root.AddComponent<ReplayScreenView>();
        shown.Theatre = t;
        (shown.Play, shown.Time, shown.Fill, shown.View, shown.Note, shown.NoteText) = (play, time, fill, view, note.Owner, noteText);
        shown.Speeds.AddRange(speeds);
        return root;
    }
}

/// <summary>Keeps the replay's controls showing where the replay is: its time, the timeline, the speed, the camera, and any note.</summary>
public sealed class ReplayScreenView : Component
{
    public ReplayTheatre Theatre { get; set; } = null!;
    public Button Play { get; set; } = null!;
    public Label Time { get; set; } = null!;
    public ImageFill Fill { get; set; } = null!;
    public Button View { get; set; } = null!;
    public SceneObject Note { get; set; } = null!;
    public Label NoteText { get; set; } = null!;
    public List<Button> Speeds { get; } = new();

    private int shownSecond = -1, shownLength = -1;
    private ReplayView shownView = (ReplayView)(-1);
    private string? shownNote;

    protected override void OnLateUpdate()
    {
        var t = Theatre;
        Play.Icon = t.Playing ? IconKind.Pause : IconKind.Play;
        Fill.FillAmount = (float)(t.Position / t.Length);
        int second = (int)t.Position, length = (int)Math.Ceiling(t.Length);
        if (second != shownSecond || length != shownLength)
        {
            (shownSecond, shownLength) = (second, length);
            Time.Text = string.Create(CultureInfo.InvariantCulture, $"{second / 60}:{second % 60:00} / {length / 60}:{length % 60:00}");
        }
        for (int i = 0; i < Speeds.Count; i++)
            Speeds[i].Color = ReplayTheatre.Speeds[i] == t.Speed ? L.Primary : L.Secondary;
        if (t.View != shownView)
        {
            shownView = t.View;
            View.Text = t.View switch { ReplayView.High => "High", ReplayView.Orbit => "Orbit", ReplayView.Trackside => "Trackside", _ => "Chase" };
        }
        string? note = t.State switch
        {
            ReplayTheatre.Phase.Refused => t.Problem,
            ReplayTheatre.Phase.Checking => string.Create(CultureInfo.InvariantCulture, $"Checking the replay… {t.CheckProgress * 100:0}%"),
            ReplayTheatre.Phase.Preparing => "Getting the replay ready…",
            _ => t.CatchingUp ? "Moving through the run…" : null,
        };
        if (note != shownNote)
        {
            shownNote = note;
            Note.SetActive(note is not null);
            if (note is not null) NoteText.Text = note;
        }
    }
}
