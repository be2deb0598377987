using System.Globalization;
using System.Numerics;
using Kerbside.Game.Drift;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;
using L = Kerbside.Game.Scenes.Kit.UiKit;

namespace Kerbside.Game.Scenes.Mode;

public static partial class ModeScene
{
    /// <summary>Side of an earned star on the complete panel, and the gap between two, canvas units.</summary>
    public const float ResultStarSide = 50f, ResultStarGap = 16f;

    /// <summary>
    /// What the run earned, on the complete card in the room kept for it: three stars under the trophy
    /// (earned ones lit one after the other), a "New record!" badge beside them when the run is one, and
    /// on the mode's line the run's time or drift score beside the level's record.
    /// </summary>
    private static void BuildRunResult<T>(ModeSceneParts<T> parts) where T : ModeController
    {
        var s = parts.Scene;
        var c = parts.Controller;
        var card = c.complete_panel.FindChild("complete card")!;
        var view = c.complete_panel.AddComponent<RunResultView>();
        view.Result = parts.Result;
        float centre = CompleteStarsTop + CompleteStarsHeight / 2;
        for (int i = 0; i < LevelRecords.MaxStars; i++)
        {
            float x = (i - 1) * (ResultStarSide + ResultStarGap);
            var star = L.Icon(s, $"result star {i}", card, IconKind.Star, ResultStarSide, new(0.5f, 0), new(x, centre - ResultStarSide / 2), RunResultView.Unlit);
            view.Stars[i] = star;
        }
        var badge = L.CardAt(s, "new record", card, new(0.5f, 0), new(240, centre - 21), new(180, 42), L.Gold);
        badge.Roundness = 1f;
        L.Text(s, "new record text", badge.Owner, RunResultView.NewRecordText, 24, new(166, 34), Vector2.Zero, L.Night).Weight = FontWeight.Bold;
        badge.Owner.SetActive(false);
        view.Badge = badge;
        var line = L.Text(s, "record line", card, "", L.HeadingSize - 6, new(700, 52), new(0, CompleteModeLineTop), L.Paper);
        line.Anchor = line.Pivot = new(0.5f, 0);
        view.Line = line;
    }
}

/// <summary>
/// The run's stars and record on the complete panel. When the panel comes up it lights the earned stars
/// one after the other, then pops the "New record!" badge; the panel's buttons work throughout.
/// </summary>
public sealed class RunResultView : Component
{
    public const string NewRecordText = "New record!";

    /// <summary>Seconds before the first star lights, and between two stars.</summary>
    public const float FirstStarSeconds = 0.35f, StarSeconds = 0.3f;

    /// <summary>Seconds a star (or the badge) takes to settle from its pop to its size.</summary>
    public const float PopSeconds = 0.22f;

    /// <summary>How much larger a star is as it lights.</summary>
    public const float PopScale = 1.6f;

    /// <summary>A star not earned: a faint shape, so that the row always reads "out of three".</summary>
    public static readonly Rgba Unlit = L.Paper.WithAlpha(0.18f);

    public LevelResult Result { get; set; } = null!;
    public Icon[] Stars { get; } = new Icon[LevelRecords.MaxStars];
    public Panel Badge { get; set; } = null!;
    public Label Line { get; set; } = null!;

    private float shownFor;
    private RecordUpdate? update;
    private Vector2 badgeSize;

    /// <summary>Stars lit so far (the animation's progress; all of them once it has run).</summary>
    public int Lit { get; private set; }

    protected override void OnShown()
    {
        update = Result.Update;
        shownFor = 0;
        Lit = 0;
        if (badgeSize == default) badgeSize = Badge.Size;
        foreach (var star in Stars)
        {
            star.Color = Unlit;
            star.Size = new(ModeScene.ResultStarSide, ModeScene.ResultStarSide);
            star.Enabled = update is not null;
        }
        Badge.Owner.SetActive(false);
        Line.Text = update is { } u ? LineFor(Result.Controller.Traits.SceneName, u) : "";
    }

    protected override void OnUpdate()
    {
        if (update is not { } u) return;
        shownFor += Clock.UnscaledDeltaTime; // the stars come at their pace whatever the game's speed
        int earned = u.Run.Stars;
        for (int i = 0; i < earned; i++)
        {
            float since = shownFor - (FirstStarSeconds + i * StarSeconds);
            if (since < 0) break;
            if (i >= Lit) { Lit = i + 1; Stars[i].Color = L.Gold; }
            Stars[i].Size = Vector2.One * (ModeScene.ResultStarSide * Pop(since));
        }
        if (!u.NewRecord) return;
        float after = shownFor - (FirstStarSeconds + earned * StarSeconds);
        if (after < 0) return;
        if (!Badge.Owner.ActiveSelf) Badge.Owner.SetActive(true);
        Badge.Size = badgeSize * Pop(after, 1.25f);
    }

    /// <summary>The size of something popping in, <paramref name="since"/> seconds after it appeared.</summary>
    private static float Pop(float since, float from = PopScale) =>
        since >= PopSeconds ? 1f : from + (1f - from) * (since / PopSeconds);

    /// <summary>"Time 1:02.4  ·  Record 0:58.1", or "Drift score 312  ·  Record 420".</summary>
    public static string LineFor(string scene, RecordUpdate u)
    {
        bool score = LevelRecords.HigherIsBetter(scene);
        string Value(float v) => score ? Score(v) : Time(v);
        var record = u.After.Best is { } best ? Value(best) : Value(u.Run.Value);
        return $"{(score ? "Drift score" : "Time")} {Value(u.Run.Value)}  ·  Record {record}";
    }

    /// <summary>A time as minutes, seconds and tenths: 62.43 s is "1:02.4".</summary>
    public static string Time(float seconds)
    {
        int tenths = (int)MathF.Round(MathF.Max(0, seconds) * 10f);
        return string.Create(CultureInfo.InvariantCulture, $"{tenths / 600}:{tenths / 10 % 60:00}.{tenths % 10}");
    }

    /// <summary>A drift score as the drift display writes it.</summary>
    public static string Score(float score) => ScorePattern.Format(score);

    private static readonly NumberPattern ScorePattern = NumberPattern.Parse("###,###,000");
}
