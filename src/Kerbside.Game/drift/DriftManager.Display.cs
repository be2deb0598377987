using Kerbside.Platform.UI;

namespace Kerbside.Game.Drift;

public sealed partial class DriftManager
{
    private static readonly NumberPattern ScorePattern = NumberPattern.Parse("###,###,000");
    private static readonly NumberPattern FactorPattern = NumberPattern.Parse("###,###,##0.0");
    private static readonly NumberPattern AnglePattern = NumberPattern.Parse("###,##0");

    // What each label shows now, as its pattern rounds it: a label is rewritten only when that changes,
    // so the scorer does not make four new strings every frame.
    private readonly Shown total = new(), factor = new(), current = new(), angle = new();

    /// <summary>Writes the total, the multiplier, the current drift score and the angle.</summary>
    public void ManageUI()
    {
        total.Write(totalScoreText, ScorePattern, totalScore, "");
        factor.Write(factorText, FactorPattern, driftFactor, "X");
        current.Write(currentScoreText, ScorePattern, currentScore, "");
        angle.Write(driftAngleText, AnglePattern, driftAngle, "°");
    }

    private sealed class Shown
    {
        private Label? label;
        private decimal value;
        private bool valid;

        public void Write(Label to, NumberPattern pattern, float v, string suffix)
        {
            bool rounded = pattern.TryRounded(v, out var r);
            // A label changed by someone else (or a new one) is written afresh.
            if (rounded && valid && ReferenceEquals(to, label) && r == value && to.Text.Length > 0) return;
            to.Text = suffix.Length == 0 ? pattern.Format(v) : pattern.Format(v) + suffix;
            label = to;
            value = r;
            valid = rounded;
        }
    }
}
