using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Menus;

/// <summary>Whether the player has been told, this run, that the store was restored or reset.</summary>
public sealed class StoreNoticeState
{
    public bool RecoveryTold { get; set; }
}

/// <summary>
/// The small notices of the main panel, stacked in its lower right corner clear of the controls: a
/// lasting one while progress (or the best runs kept beside it) cannot be saved, one the player closes when a damaged store was restored
/// or reset (told once a run), and a passing one for a moment (an outside page that is not available).
/// None of them is modal or covers a button.
/// </summary>
public sealed class MenuNotices : Component
{
    /// <summary>Seconds of real time a passing message stays.</summary>
    public const double MessageSeconds = 3.5;

    /// <summary>Space between stacked notices, canvas units.</summary>
    public const float Spacing = 10f;

    public Panel SaveStrip = null!;
    public Label SaveLine = null!;
    public Panel RecoveryStrip = null!;
    public Label RecoveryLine = null!;
    public Panel MessageStrip = null!;
    public Label MessageLine = null!;

    /// <summary>Where the lowest notice's bottom edge sits, as an offset from the lower right corner.</summary>
    public Vector2 Corner { get; set; }

    private double messageUntil = double.NegativeInfinity;

    public static MenuNotices? Instance => GameRun.CurrentOrNull?.Instance<MenuNotices>();

    protected override void OnStart()
    {
        var told = Run.Get<StoreNoticeState>();
        if (!told.RecoveryTold && RecoveryText(Run.Prefs) is { } text)
        {
            RecoveryLine.Text = Fit(text);
            RecoveryStrip.Owner.SetActive(true);
            told.RecoveryTold = true;
        }
        Refresh();
    }

    protected override void OnUpdate() => Refresh();

    /// <summary>Shows a passing message for <see cref="MessageSeconds"/>.</summary>
    public void Say(string text)
    {
        MessageLine.Text = text;
        MessageStrip.Owner.SetActive(true);
        messageUntil = Clock.RealTime + MessageSeconds;
        Refresh();
    }

    public void CloseRecovery() => RecoveryStrip.Owner.SetActive(false);

    private void Refresh()
    {
        var save = SaveText(Run.Prefs);
        if (save is not null) SaveLine.Text = save;
        SaveStrip.Owner.SetActive(save is not null);
        if (MessageStrip.Owner.ActiveSelf && Clock.RealTime >= messageUntil) MessageStrip.Owner.SetActive(false);

        // Stacked from the corner up: the lasting notice lowest, the passing one on top.
        float y = Corner.Y;
        foreach (var strip in new[] { SaveStrip, RecoveryStrip, MessageStrip })
        {
            if (!strip.Owner.ActiveSelf) continue;
            strip.Offset = new Vector2(Corner.X, y);
            y -= strip.Size.Y + Spacing;
        }
    }

    /// <summary>The lasting notice while progress, or the best runs kept beside it, cannot be saved; or nothing.</summary>
    public static string? SaveText(PreferenceStore prefs) =>
        prefs.SaveProblem is { } why ? Fit($"Progress can't be saved: {why}")
        : prefs.SideProblem is { } runs ? Fit(Lang.Texts.Format("menu.notice.bestRuns", ("why", runs)))
        : null;

    /// <summary>Longest run of text without a space that a notice shows whole (a long path is shortened in the middle).</summary>
    public const int LongestWord = 56;

    /// <summary>The text with every over-long word (a path) shortened in its middle, so that a notice can wrap it.</summary>
    public static string Fit(string text) => string.Join(' ', text.Split(' ').Select(w =>
        w.Length <= LongestWord ? w : w[..(LongestWord / 2 - 2)] + "…" + w[^(LongestWord / 2 - 1)..]));

    /// <summary>What to tell the player once about a store that was restored or reset, or nothing.</summary>
    public static string? RecoveryText(PreferenceStore prefs)
    {
        static string Kept(string path) => $"{Path.GetFileName(path)} in {Path.GetDirectoryName(path)}";
        if (prefs.SetAsidePath is { } damaged)
            return prefs.RestoredFromBackup
                ? $"Your saved progress was damaged, so it was restored from its backup. The damaged file is kept as {Kept(damaged)}."
                : $"Your saved progress was damaged and there was no sound backup, so the game started afresh. The damaged file is kept as {Kept(damaged)}.";
        if (prefs.BackupSetAsidePath is { } backup && !prefs.RestoredFromBackup)
            return $"Your saved progress was missing and its backup damaged, so the game started afresh. The damaged backup is kept as {Kept(backup)}.";
        if (prefs.RestoredFromBackup && !prefs.SharedReadOnly && prefs.SaveProblem is null)
            return "Your saved progress was missing, so it was restored from its backup.";
        return null;
    }
}
