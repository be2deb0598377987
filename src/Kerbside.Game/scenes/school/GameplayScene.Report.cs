using System.Numerics;
using Kerbside.Game.Lang;
using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.School;

public static partial class GameplayScene
{
    /// <summary>
    /// The lesson report beside the complete panel's card: every praise and penalty of the run and every
    /// fault of the examiner's, with the time it came and the rule it was about. It adds to the panel and
    /// changes nothing else.
    /// </summary>
    private static void BuildLessonReport(LevelBuild b)
    {
        var s = b.Scene;
        var panel = b.Parts.Controller.complete_panel;
        var card = panel.FindChild("complete card")!.GetComponent<Panel>()!;
        card.Offset = new(-230, 0);
        // As tall as the card beside it.
        var report = L.CardAt(s, "lesson report card", panel, new(0.5f, 0.5f), new(400, 0), new(440, card.Size.Y), L.ScreenCard);
        var title = L.Text(s, "title", report.Owner, Texts.Get("report.title"), L.HeadingSize, new(400, 56), new(0, 24), L.Gold);
        title.Anchor = title.Pivot = new(0.5f, 0);
        var lines = L.Text(s, "report lines", report.Owner, "", 22, new(400, 340), new(0, 92), L.Paper, TextAlign.Left);
        lines.Anchor = lines.Pivot = new(0.5f, 0);
        panel.AddComponent<LessonReportView>().Lines = lines;
    }
}

/// <summary>Writes the run's lesson report into the complete panel when the panel is shown.</summary>
public sealed class LessonReportView : Component
{
    /// <summary>Lines the card has room for; the newest are kept when there are more.</summary>
    public const int MaxLines = 11;

    private static string CleanDrive => Texts.Get("report.cleanDrive");

    /// <summary>The window scale of the smallest window (640 x 360), at which text wraps soonest.</summary>
    private const float SmallestScale = 0.5f;

    /// <summary>Height of one line of the report, canvas units.</summary>
    public const float LineHeight = 28f;

    public Label Lines { get; set; } = null!;

    protected override void OnShown()
    {
        var report = Scene.Service<LessonReport>();
        var lines = ReportWords.Lines(report).ToList();
        if (lines.Count == 0)
        {
            Lines.Text = Texts.Get("report.noRuleBroken") + "\n" + CleanDrive;
            Lines.Size = Lines.Size with { Y = LineHeight * 2 };
            return;
        }
        // A rule that runs long in the player's language takes two lines: the newest entries that fit are kept.
        int Rows(string line) => Run.TextMetrics is { } m
            ? Math.Max(TextLayout.Wrap(m, line, Lines.FontSize, TextLayout.IsBold(Lines), 1f, Lines.Size.X).Count,
                TextLayout.Wrap(m, line, Lines.FontSize, TextLayout.IsBold(Lines), SmallestScale, Lines.Size.X).Count)
            : 1;
        int rows = lines.Sum(Rows);
        if (rows > MaxLines)
        {
            // The newest that fit under a "…" line.
            int kept = 0;
            rows = 1;
            for (int i = lines.Count - 1; i >= 0 && rows + Rows(lines[i]) <= MaxLines; i--, kept++) rows += Rows(lines[i]);
            lines = ["…", .. lines.Skip(lines.Count - kept)];
        }
        // "A clean drive!" only with neither a penalty nor a fault of the examiner's.
        Lines.Text = string.Join("\n", lines) + $"\n\n{ReportWords.Summary(report)}" + (report.Clean ? "\n" + CleanDrive : "");
        // The label grows with its lines from the top of the card, rather than floating in its middle.
        Lines.Size = Lines.Size with { Y = LineHeight * (rows + (report.Clean ? 3 : 2)) };
    }
}
