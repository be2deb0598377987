using Kerbside.Platform.Engine;
using Kerbside.Platform.Physics;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Drift;

/// <summary>
/// The drift scorer on the drift car. Every frame it measures the angle between where the car body points
/// and where it moves, decides whether a drift is on, grows the drift in progress by angle × multiplier ×
/// game time, banks it into the total once the drift has died down, and writes the four drift labels.
/// Nothing else reads its values; the drift ending switches it off through <see cref="Component.Enabled"/>.
/// </summary>
public sealed partial class DriftManager : Component
{
    /// <summary>The player car's body: its linear velocity (world units per second) and forward direction are read.</summary>
    public Rigidbody playerRB = null!;

    /// <summary>Shows the banked total.</summary>
    public Label totalScoreText = null!;

    /// <summary>Shows the score of the drift in progress; its colour marks the drift's phase.</summary>
    public Label currentScoreText = null!;

    /// <summary>Shows the multiplier.</summary>
    public Label factorText = null!;

    /// <summary>Shows the measured angle.</summary>
    public Label driftAngleText = null!;

    /// <summary>Last measured speed, world units per second (the full 3D length of the velocity).</summary>
    public float speed;

    /// <summary>Last measured drift angle, degrees, 0 to 120.</summary>
    public float driftAngle;

    /// <summary>Multiplier: set to 1 when a drift starts, grows by 1 per second of game time while it lasts.</summary>
    public float driftFactor = 1f;

    /// <summary>Score of the drift in progress, degree-seconds.</summary>
    public float currentScore;

    /// <summary>Sum of the banked drift scores since the scene started, degree-seconds.</summary>
    public float totalScore;

    /// <summary>A drift is on.</summary>
    public bool isDrifting;

    /// <summary>Speed that must be exceeded for a drift, world units per second.</summary>
    public float minimumSpeed = 5f;

    /// <summary>Angle that must be reached for a drift, degrees.</summary>
    public float minimumAngle = 10f;

    /// <summary>
    /// Seconds. A start waits this long in real time (taken in whole milliseconds); a drift dies down over
    /// four times this long in game time before it is banked.
    /// </summary>
    public float driftingDelay = 0.2f;

    /// <summary>The drift display: shown while a drift is on, hidden otherwise.</summary>
    public SceneObject driftingObject = null!;

    /// <summary>
    /// Kept beside the other two colours for the scene's sake; a drift start always turns the current-score
    /// label opaque black, so this is not read. It defaults to that same black.
    /// </summary>
    public Rgba normalDriftColor = Rgba.Black;

    /// <summary>Colour of the current-score label once a drift starts to end.</summary>
    public Rgba nearStopColor = Rgba.Hex("#f4a261");

    /// <summary>Colour of the current-score label once a drift has ended and is banked.</summary>
    public Rgba driftEndedColor = Rgba.Hex("#2a9d8f");

    /// <summary>
    /// The stop routine most recently started. Only a drift start empties it; the routine leaves it set when
    /// it finishes, so it still holds a finished routine once a drift has fully ended.
    /// </summary>
    public Routine? stopDriftingRoutine;

    protected override void OnStart() => driftingObject.SetActive(false);

    protected override void OnUpdate()
    {
        ManageDrift();
        ManageUI();
    }
}
