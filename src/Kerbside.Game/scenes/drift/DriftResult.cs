using Kerbside.Game.Drift;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Scenes.Drift;

/// <summary>Writes the run's banked drift score on its label when the complete panel comes up.</summary>
public sealed class DriftResult : Component
{
    public cardrifting Controller { get; set; } = null!;

    protected override void OnShown()
    {
        if (GetComponent<Label>() is not { } label) return;
        var total = Controller.Car.GetComponent<DriftManager>()?.totalScoreText?.Text ?? "000";
        label.Text = $"Drift score {total}";
    }
}
