namespace Kerbside.Game.Drift;

public sealed partial class DriftManager
{
    private static readonly NumberPattern ScorePattern = NumberPattern.Parse("###,###,000");
    private static readonly NumberPattern FactorPattern = NumberPattern.Parse("###,###,##0.0");
    private static readonly NumberPattern AnglePattern = NumberPattern.Parse("###,##0");

    /// <summary>Writes the total, the multiplier, the current drift score and the angle.</summary>
    public void ManageUI()
    {
        totalScoreText.Text = ScorePattern.Format(totalScore);
        factorText.Text = FactorPattern.Format(driftFactor) + "X";
        currentScoreText.Text = ScorePattern.Format(currentScore);
        driftAngleText.Text = AnglePattern.Format(driftAngle) + "°";
    }
}
