using System.Globalization;
using System.Numerics;
using Kerbside.Game.Lang;
using Kerbside.Game.Replays;
using Kerbside.Platform.Ads;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>
/// The replay's controls, over whichever scene it was opened in: a "Replay" badge with the level's name
/// at the top left, the camera's name (click or C for the next) at the top right, and along the bottom
/// the timeline (click or drag to move through the run; the arrow keys jump five seconds) with a
/// coloured tick at each mark of the run (its words over it when pointed at; a click goes to it), and
/// under it play and pause (Space), a frame back and on (comma, full stop), the previous and next mark
/// (Up, Down), the time, slow at marks (S), the three speeds (1, 2, 3) and the way back (Esc). While the
/// run is near a mark its words are on a card under the badge. All of it sits between the two advert
/// banners, on a layer above every other.
/// </summary>
public static class ReplayScreen
{
    /// <summary>Layer of the replay's screen: above the panels and the loading overlay.</summary>
    public const int Layer = 900;

    /// <summary>Widths of the bar and its timeline, of a tick's words over it and of a mark's words under the badge, canvas units.</summary>
    public const float BarWidth = 1200f, TimelineWidth = 1150f, TipWidth = 480f, WordsWidth = 700f;

    /// <summary>A tick on the timeline, canvas units: as it is, and chosen (the mark last gone to).</summary>
    public static readonly Vector2 TickSize = new(8, 30), ChosenTickSize = new(12, 40);

    /// <summary>The colour of a mark's tick: praise green, a broken rule or a crash red, a checkpoint gold, a drift orange.</summary>
    public static Rgba ColourOf(MarkKind kind) => kind switch
    {
        MarkKind.Praise => L.Primary,
        MarkKind.Penalty or MarkKind.Fault or MarkKind.Crash => L.Danger,
        MarkKind.Fail => Rgba.Hex("#ff3b3b"),
        MarkKind.Checkpoint => L.Gold,
        MarkKind.Drift => L.Accent,
        _ => Rgba.Hex("#8ecae6"),
    };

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

        var view = L.Button(s, "replay camera button", root, Texts.Get("replay.view.chase"), IconKind.Camera, new(250, 60), L.Secondary, t.NextView);
        view.Anchor = view.Pivot = new(1, 0);
        view.Offset = new(-L.Margin, top);
        view.Focusable = false;

        // The bar: the timeline along its top, its marks ticked on it; under it the buttons.
        var bar = L.CardAt(s, "replay bar", root, new(0.5f, 1), new(0, bottom), new(BarWidth, 150), L.Night.WithAlpha(0.88f));
        bar.Roundness = 0.35f;
        var line = s.CreateObject("replay timeline", bar.Owner).AddComponent<DragArea>();
        line.Anchor = line.Pivot = new(0.5f, 0);
        line.Offset = new(0, 14);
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

        var play = L.Button(s, "replay play button", bar.Owner, "", IconKind.Pause, new(64, 56), L.Primary, t.TogglePause);
        var frameBack = L.Button(s, "replay frame back", bar.Owner, "", IconKind.Left, new(56, 56), L.Secondary, () => t.StepFrame(-1));
        var frameOn = L.Button(s, "replay frame on", bar.Owner, "", IconKind.Right, new(56, 56), L.Secondary, () => t.StepFrame(1));
        var previous = L.Button(s, "replay previous mark", bar.Owner, Texts.Get("replay.previousMark"), IconKind.Up, new(150, 56), L.Secondary, () => t.JumpToMark(-1));
        var next = L.Button(s, "replay next mark", bar.Owner, Texts.Get("replay.nextMark"), IconKind.Down, new(130, 56), L.Secondary, () => t.JumpToMark(1));
        var time = L.Text(s, "replay time", bar.Owner, "0:00 / 0:00", L.BodySize - 6, new(130, 44), Vector2.Zero, L.Paper);
        var slow = L.Button(s, "replay slow at marks", bar.Owner, Texts.Get("replay.slowAtMarks"), IconKind.Close, new(180, 56), L.Secondary, t.ToggleSlowAtMarks);
        foreach (var b in new[] { previous, next, slow }) b.FontSize = 20;
        var speeds = new List<Button>();
        string[] names = ["¼×", "1×", "4×"];
        for (int i = 0; i < ReplayTheatre.Speeds.Length; i++)
        {
            float speed = ReplayTheatre.Speeds[i];
            speeds.Add(L.Button(s, $"replay speed {i}", bar.Owner, names[i], IconKind.None, new(60, 56), L.Secondary, () => t.SetSpeed(speed)));
        }
        var leave = L.Button(s, "replay leave button", bar.Owner, Texts.Get("replay.back"), IconKind.Back, new(130, 56), L.Secondary, t.Leave);
        leave.IsBack = true;
        var row = new List<Widget> { play, frameBack, frameOn, previous, next, time, slow };
        row.AddRange(speeds);
        row.Add(leave);
        foreach (var w in row) if (w is Button b) b.Focusable = false;
        L.Row(row, 10, 34);

        // A mark's words: over its tick while the pointer is on it, and on a card of their own under
        // the replay's badge while the run is near the mark.
        var tip = L.CardAt(s, "replay mark tip", root, new(0, 1), Vector2.Zero, new(TipWidth, 48), L.Night.WithAlpha(0.95f));
        tip.Roundness = 0.5f;
        var tipText = L.Text(s, "replay mark tip text", tip.Owner, "", 20, new(TipWidth - 24, 40), Vector2.Zero, L.Paper);
        tip.Owner.SetActive(false);
        var words = L.CardAt(s, "replay mark words", root, new(0.5f, 0), new(0, top + 76), new(WordsWidth, 60), L.Night.WithAlpha(0.9f));
        words.Roundness = 0.5f;
        var wordsDot = s.CreateObject("replay mark words dot", words.Owner).AddComponent<Panel>();
        wordsDot.Anchor = wordsDot.Pivot = new(0, 0.5f);
        wordsDot.Offset = new(20, 0);
        wordsDot.Size = new(16, 16);
        wordsDot.Roundness = 1f;
        var wordsText = L.Text(s, "replay mark words text", words.Owner, "", L.BodySize - 6, new(WordsWidth - 70, 50), new(16, 0), L.Paper);
        words.Owner.SetActive(false);

        var note = L.CardAt(s, "replay note", root, new(0.5f, 0.5f), Vector2.Zero, new(760, 90), L.Night.WithAlpha(0.88f));
        var noteText = L.Text(s, "replay note text", note.Owner, "", L.BodySize - 2, new(720, 80), Vector2.Zero, L.Paper);

        var shown = root.AddComponent<ReplayScreenView>();
        shown.Theatre = t;
        (shown.Play, shown.Time, shown.Fill, shown.View, shown.Note, shown.NoteText) = (play, time, fill, view, note.Owner, noteText);
        shown.Speeds.AddRange(speeds);
        (shown.Timeline, shown.Slow, shown.Tip, shown.TipText, shown.Words, shown.WordsDot, shown.WordsText) = (line, slow, tip, tipText, words, wordsDot, wordsText);
        return root;
    }
}

/// <summary>Keeps the replay's controls showing where the replay is: its time, the timeline and its marks, the speed, the camera, a mark's words, and any note.</summary>
public sealed class ReplayScreenView : Component
{
    public DragArea Timeline { get; set; } = null!;
    public Button Slow { get; set; } = null!;
    public Panel Tip { get; set; } = null!;
    public Label TipText { get; set; } = null!;
    public Panel Words { get; set; } = null!;
    public Panel WordsDot { get; set; } = null!;
    public Label WordsText { get; set; } = null!;

    /// <summary>The ticks of the marks on the timeline, one a mark, in the marks' order.</summary>
    public List<Button> Ticks { get; } = new();

    private IReadOnlyList<RunMark>? ticked;
    private double tickedLength = -1;
    private RunMark? shownWords, shownTip;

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
            Speeds[i].Color = ReplayTheatre.Speeds[i] == t.Speed ? L.Primary : ReplayTheatre.Speeds[i] == t.PlaySpeed && t.Playing ? L.Accent : L.Secondary;
        Slow.Icon = t.SlowAtMarks ? IconKind.Check : IconKind.Close;
        Slow.Color = t.SlowAtMarks ? L.Primary : L.Secondary;
        ShowMarks(t);
        if (t.View != shownView)
        {
            shownView = t.View;
            View.Text = Texts.Get(t.View switch { ReplayView.High => "replay.view.high", ReplayView.Orbit => "replay.view.orbit", ReplayView.Trackside => "replay.view.trackside", _ => "replay.view.chase" });
        }
        string? note = t.State switch
        {
            ReplayTheatre.Phase.Refused => t.ShownProblem,
            ReplayTheatre.Phase.Checking => Texts.Format("replay.checking", ("percent", Texts.Number((long)Math.Round(t.CheckProgress * 100)))),
            ReplayTheatre.Phase.Preparing => Texts.Get("replay.preparing"),
            _ => t.CatchingUp ? Texts.Get("replay.catchingUp") : null,
        };
        if (note != shownNote)
        {
            shownNote = note;
            Note.SetActive(note is not null);
            if (note is not null) NoteText.Text = note;
        }
    }

    /// <summary>The ticks, once the marks and the timeline's length are known; the chosen one larger; the words of the one pointed at, and of the one the run is near.</summary>
    private void ShowMarks(ReplayTheatre t)
    {
        bool watching = t.State == ReplayTheatre.Phase.Watching;
        if (watching && (!ReferenceEquals(ticked, t.Marks) || Math.Abs(tickedLength - t.Length) > 1e-6)) MakeTicks(t);
        RunMark? pointed = null;
        for (int i = 0; i < Ticks.Count; i++)
        {
            var tick = Ticks[i];
            if (tick.Owner.ActiveSelf != watching) tick.Owner.SetActive(watching);
            tick.Size = t.Chosen == i || tick.IsHovered ? ReplayScreen.ChosenTickSize : ReplayScreen.TickSize;
            if (tick.IsHovered) pointed = t.Marks[i];
        }
        if (!watching) pointed = null;
        if (pointed != shownTip)
        {
            shownTip = pointed;
            Tip.Owner.SetActive(pointed is not null);
            if (pointed is not null)
            {
                TipText.Text = WordsOf(pointed);
                var tick = Ticks[t.Marks.ToList().IndexOf(pointed)];
                var (min, size) = tick.Rect;
                var (rootMin, rootSize) = Owner.GetComponent<Panel>()!.Rect;
                var (barMin, _) = Timeline.Owner.Parent!.GetComponent<Panel>()!.Rect;
                float half = ReplayScreen.TipWidth / 2 + 8;
                float x = Math.Clamp(min.X + size.X / 2 - rootMin.X, half, rootSize.X - half);
                Tip.Anchor = new(0, 0);
                Tip.Pivot = new(0.5f, 1);
                Tip.Offset = new(x, barMin.Y - rootMin.Y - 8);
            }
        }
        var speaking = t.Speaking;
        if (speaking != shownWords)
        {
            shownWords = speaking;
            Words.Owner.SetActive(speaking is not null);
            if (speaking is not null)
            {
                WordsText.Text = WordsOf(speaking);
                WordsDot.Color = ReplayScreen.ColourOf(speaking.Kind);
            }
        }
    }

    /// <summary>"0:42.3  ·  Drove on the pavement".</summary>
    public static string WordsOf(RunMark m) => Texts.Format("replay.markWords", ("clock", RunMark.ClockText(m.Clock)), ("words", m.Words));

    private void MakeTicks(ReplayTheatre t)
    {
        foreach (var old in Ticks) old.Owner.Destroy();
        Ticks.Clear();
        ticked = t.Marks;
        tickedLength = t.Length;
        for (int i = 0; i < t.Marks.Count; i++)
        {
            int index = i;
            var m = t.Marks[i];
            var tick = L.Button(Scene, $"replay mark {i}", Timeline.Owner, "", IconKind.None, ReplayScreen.TickSize, ReplayScreen.ColourOf(m.Kind), () => t.GoToMark(index));
            tick.Focusable = false;
            tick.Anchor = new((float)t.FractionOf(m), 0.5f);
            tick.Pivot = new(0.5f, 0.5f);
            tick.Offset = Vector2.Zero;
            Ticks.Add(tick);
        }
    }
}
