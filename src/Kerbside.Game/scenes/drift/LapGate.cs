using System.Numerics;
using Kerbside.Game.Content;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Scenes.Drift;

/// <summary>
/// The finish volume of a lap course, kept hidden until the car has come half way round: on a loop the
/// finish line lies just behind the start, and a lap is what ends the level, not a few metres in reverse.
/// Once open it stays open.
/// </summary>
public sealed class LapGate : Component
{
    /// <summary>The stretch of the lap, as shares of its length, in which the car counts as half way round.</summary>
    public const float HalfwayFrom = 0.35f, HalfwayTo = 0.65f;

    public cardrifting Controller { get; set; } = null!;
    public DriftCourseLine Line { get; set; } = null!;
    public SceneObject Finish { get; set; } = null!;

    /// <summary>True once the car has been half way round.</summary>
    public bool Open { get; private set; }

    protected override void OnUpdate()
    {
        if (Open || !Controller.Car.ActiveInHierarchy) return;
        var p = Controller.Car.Position;
        float share = Line.AlongOf(new Vector2(p.X, p.Z)) / Line.Length;
        if (share < HalfwayFrom || share > HalfwayTo) return;
        Open = true;
        Finish.SetActive(true);
    }
}
