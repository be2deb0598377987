using System.Numerics;
using Kerbside.Game.Lang;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.School;

public static partial class GameplayScene
{
    /// <summary>Widths on the lesson report card, canvas units: the card, a line of the report, the scroll column.</summary>
    public const float ReportWidth = 440f, ReportLineWidth = 356f, ReportScrollWidth = 44f;

    /// <summary>Top of the report's lines on its card, canvas units.</summary>
    public const float ReportLinesTop = 118f;

    /// <summary>
    /// The lesson report beside the complete panel's card: every praise and penalty of the run and every
    /// fault of the examiner's, with the time it came and the rule it was about, in time order, as many
    /// lines at a time as the card holds and scrolled to the rest; under them the broken rules by kind.
    /// It adds to the panel and changes nothing else.
    /// </summary>
    private static void BuildLessonReport(LevelBuild b)
    {
        var s = b.Scene;
        var panel = b.Parts.Controller.complete_panel;
        var card = panel.FindChild("complete card")!.GetComponent<Panel>()!;
        card.Offset = new(-230, 0);
        // As tall as the card beside it.
        var report = L.CardAt(s, "lesson report card", panel, new(0.5f, 0.5f), new(400, 0), new(ReportWidth, card.Size.Y), L.ScreenCard);
        var title = L.Text(s, "title", report.Owner, Texts.Get("report.title"), L.HeadingSize, new(400, 52), new(0, 20), L.Gold);
        title.Anchor = title.Pivot = new(0.5f, 0);
        var summary = L.Text(s, "report summary", report.Owner, "", 20, new(400, 28), new(0, 76), L.Paper.WithAlpha(0.75f));
        summary.Anchor = summary.Pivot = new(0.5f, 0);

        var view = panel.AddComponent<LessonReportView>();
        view.Card = report;
        view.Summary = summary;
        float left = -ReportWidth / 2 + 20;
        for (int i = 0; i < LessonReportView.Rows; i++)
        {
            var row = L.Text(s, $"report line {i}", report.Owner, "", LessonReportView.LineSize, new(ReportLineWidth, LessonReportView.LineHeight),
                new(left, ReportLinesTop + i * LessonReportView.LineHeight), L.Paper, TextAlign.Left);
            row.Anchor = new(0.5f, 0);
            row.Pivot = new(0, 0);
            view.Lines[i] = row;
        }
        // Dragging the lines scrolls them.
        var drag = s.CreateObject("report drag", report.Owner).AddComponent<DragArea>();
        drag.Anchor = new(0.5f, 0);
        drag.Pivot = new(0, 0);
        drag.Offset = new(left, ReportLinesTop);
        drag.Size = new(ReportLineWidth, LessonReportView.Rows * LessonReportView.LineHeight);
        drag.DragStarted += view.DragStart;
        drag.Dragged += view.Drag;
        view.DragArea = drag;

        // The scroll column: up and down buttons, the track between them and its thumb.
        float column = ReportWidth / 2 - 20 - ReportScrollWidth / 2;
        var up = L.Button(s, "report up", report.Owner, "", IconKind.Up, new(ReportScrollWidth, ReportScrollWidth), L.Secondary, view.LineUp);
        var down = L.Button(s, "report down", report.Owner, "", IconKind.Down, new(ReportScrollWidth, ReportScrollWidth), L.Secondary, view.LineDown);
        up.Anchor = up.Pivot = down.Anchor = down.Pivot = new(0.5f, 0);
        up.Offset = new(column, ReportLinesTop);
        float listHeight = LessonReportView.Rows * LessonReportView.LineHeight;
        down.Offset = new(column, ReportLinesTop + listHeight - ReportScrollWidth);
        var track = s.CreateObject("report track", report.Owner).AddComponent<Panel>();
        track.Anchor = track.Pivot = new(0.5f, 0);
        track.Offset = new(column, ReportLinesTop + ReportScrollWidth + 6);
        track.Size = new(8, listHeight - 2 * ReportScrollWidth - 12);
        track.Color = L.Paper.WithAlpha(0.12f);
        track.Roundness = 1f;
        track.Elevation = 0;
        var thumb = s.CreateObject("report thumb", track.Owner).AddComponent<Panel>();
        thumb.Anchor = thumb.Pivot = new(0.5f, 0);
        thumb.Color = L.Gold;
        thumb.Roundness = 1f;
        thumb.Elevation = 0;
        (view.Up, view.Down, view.Track, view.Thumb) = (up, down, track, thumb);

        var totals = L.Text(s, "report totals", report.Owner, "", 20, new(400, 26 * 4), new(0, ReportLinesTop + listHeight + 14), L.Paper, TextAlign.Left);
        totals.Anchor = totals.Pivot = new(0.5f, 0);
        view.Totals = totals;
    }
}

/// <summary>
/// Writes the run's lesson report into the complete panel when the panel is shown: its lines in time
/// order from the first, as many at a time as the card holds, and the rest reached by the wheel over the
/// card, a drag on the lines, the arrows beside them (which keys and the pad reach like any button),
/// Page Up and Page Down, or the pad's right stick; under them the broken rules by kind.
/// </summary>
public sealed class LessonReportView : Component
{
    /// <summary>Lines the card shows at a time, their height and their text size.</summary>
    public const int Rows = 10;
    public const float LineHeight = 28f, LineSize = 20f;

    public static string CleanDrive => Texts.Get("report.cleanDrive");
    public static string InTimeOrder => Texts.Get("report.inTimeOrder");

    /// <summary>The window scale of the smallest window (640 x 360), at which text wraps soonest.</summary>
    private const float SmallestScale = 0.5f;

    /// <summary>What a report line's second row starts with, so it reads as the line above going on.</summary>
    private const string Continued = "        ";

    /// <summary>Seconds between two lines when the pad's stick is held over.</summary>
    public const float StickRepeat = 0.12f;

    public Panel Card { get; set; } = null!;
    public Label Summary { get; set; } = null!;
    public Label[] Lines { get; } = new Label[Rows];
    public Label Totals { get; set; } = null!;
    public DragArea DragArea { get; set; } = null!;
    public Button Up { get; set; } = null!;
    public Button Down { get; set; } = null!;
    public Panel Track { get; set; } = null!;
    public Panel Thumb { get; set; } = null!;

    private List<string> all = new();
    private float dragStartY;
    private int dragStartFirst;
    private float stickWait;

    /// <summary>The report's line shown at the top of the card (0: the first).</summary>
    public int First { get; private set; }

    /// <summary>Every line of the report as the card shows them, the first first.</summary>
    public IReadOnlyList<string> All => all;

    /// <summary>The highest <see cref="First"/> there is.</summary>
    public int Last => Math.Max(0, all.Count - Rows);

    protected override void OnShown()
    {
        var report = Scene.Service<LessonReport>();
        all = Rowed(ReportWords.Lines(report));
        bool scrolls = all.Count > Rows;
        if (all.Count == 0)
        {
            all = [Texts.Get("report.noRuleBroken")];
            Summary.Text = InTimeOrder;
        }
        else Summary.Text = Texts.Format("report.summary", ("summary", ReportWords.Summary(report)), ("order", InTimeOrder));
        string totals = report.TotalsLine;
        // "A clean drive!" only with neither a penalty nor a fault of the examiner's.
        Totals.Text = report.Clean ? CleanDrive : totals.Length > 0 ? Texts.Format("report.broken", ("totals", totals)) : "";
        foreach (var w in new Widget[] { Up, Down, Track }) w.Owner.SetActive(scrolls);
        DragArea.Enabled = scrolls;
        First = 0;
        Show();
    }

    /// <summary>
    /// The report's lines as the card's rows: a line that runs wider than a row in the player's language
    /// (at either window scale) goes on in the row under it, set in, rather than leaving its row.
    /// </summary>
    private List<string> Rowed(IEnumerable<string> lines)
    {
        if (Run.TextMetrics is not { } m) return lines.ToList();
        var row = Lines[0];
        bool bold = TextLayout.IsBold(row);
        float width = row.Size.X, indent = m.LineWidth(Continued, row.FontSize, bold, 1f);
        List<string> Wrapped(string text, float w)
        {
            var wide = TextLayout.Wrap(m, text, row.FontSize, bold, 1f, w);
            var small = TextLayout.Wrap(m, text, row.FontSize, bold, SmallestScale, w);
            return small.Count > wide.Count ? small : wide;
        }
        var rows = new List<string>();
        foreach (var line in lines)
        {
            var parts = Wrapped(line, width);
            rows.Add(parts[0]);
            if (parts.Count == 1) continue;
            string rest = string.Join(" ", parts.Skip(1));
            rows.AddRange(Wrapped(rest, width - indent).Select(p => Continued + p));
        }
        return rows;
    }

    public void LineUp() => ScrollTo(First - 1);
    public void LineDown() => ScrollTo(First + 1);

    public void ScrollTo(int first)
    {
        first = Math.Clamp(first, 0, Last);
        if (first == First) return;
        First = first;
        Show();
    }

    public void DragStart(PointerEvent e)
    {
        dragStartY = e.Position.Y;
        dragStartFirst = First;
    }

    // Dragging up brings later lines, as a page pulled by the finger.
    public void Drag(PointerEvent e) => ScrollTo(dragStartFirst + (int)MathF.Round((dragStartY - e.Position.Y) / LineHeight));

    protected override void OnUpdate()
    {
        if (Last == 0) return;
        var input = Run.Input;
        if (input.Wheel != 0 && Card.Contains(input.PointerPosition)) ScrollTo(First - Math.Sign(input.Wheel) * 3);
        if (input.WasPressed(Key.PageDown)) ScrollTo(First + Rows - 1);
        if (input.WasPressed(Key.PageUp)) ScrollTo(First - (Rows - 1));
        float stick = input.Axis(PadAxis.RightY);
        stickWait -= Clock.UnscaledDeltaTime;
        if (MathF.Abs(stick) < 0.5f) stickWait = 0;
        else if (stickWait <= 0)
        {
            ScrollTo(First + MathF.Sign(stick));
            stickWait = StickRepeat;
        }
    }

    private void Show()
    {
        for (int i = 0; i < Rows; i++)
            Lines[i].Text = First + i < all.Count ? all[First + i] : "";
        Up.Interactable = First > 0;
        Down.Interactable = First < Last;
        if (Last == 0) return;
        // The thumb is as long as the share of the lines shown, and where they are.
        float h = Track.Size.Y;
        float len = MathF.Max(24, h * Rows / all.Count);
        Thumb.Size = new(Track.Size.X, len);
        Thumb.Offset = new(0, (h - len) * First / Last);
    }
}
