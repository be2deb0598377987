using System.Numerics;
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
        var title = L.Text(s, "title", report.Owner, "Lesson report", L.HeadingSize, new(400, 56), new(0, 24), L.Gold);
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

    public const string CleanDrive = "A clean drive!";

    /// <summary>Height of one line of the report, canvas units.</summary>
    public const float LineHeight = 28f;

    public Label Lines { get; set; } = null!;

    protected override void OnShown()
    {
        var report = Scene.Service<LessonReport>();
        var lines = report.Lines().ToList();
        if (lines.Count == 0)
        {
            Lines.Text = "No rule broken.\n" + CleanDrive;
            Lines.Size = Lines.Size with { Y = LineHeight * 2 };
            return;
        }
        if (lines.Count > MaxLines) lines = ["…", .. lines.Skip(lines.Count - MaxLines + 1)];
        // "A clean drive!" only with neither a penalty nor a fault of the examiner's.
        Lines.Text = string.Join("\n", lines) + $"\n\n{report.Summary}" + (report.Clean ? "\n" + CleanDrive : "");
        // The label grows with its lines from the top of the card, rather than floating in its middle.
        Lines.Size = Lines.Size with { Y = LineHeight * (lines.Count + (report.Clean ? 3 : 2)) };
    }
}
