using Kerbside.Game.Rules;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Levels;

/// <summary>
/// On the player's cars of every mode scene: how long the run was driven, from the first moment the car
/// can be driven until it enters its level's final volume, counting only the time its engine runs (a
/// cut-scene or the pause is not driving). It only measures.
/// </summary>
public sealed class RunMeter : Component
{
    /// <summary>The volumes that end a level's drive, one per mode.</summary>
    public static readonly IReadOnlySet<string> EndTags = new HashSet<string>(StringComparer.Ordinal)
    {
        VolumeTags.parking_trigger, VolumeTags.car_parking, VolumeTags.drift_parking,
    };

    private CarController? car;

    /// <summary>Seconds of game time driven so far, or until the final volume once it is reached.</summary>
    public float DrivingSeconds { get; private set; }

    public bool Ended { get; private set; }

    /// <summary>The scene time at which the drive's clock started (the engine first ran), or null before that.</summary>
    public double? StartedAt { get; private set; }

    /// <summary>Raised once, when the car enters its level's final volume.</summary>
    public event Action? EndReached;

    protected override void OnFixedStep(float dt)
    {
        if (Ended) return;
        car ??= GetComponent<CarController>();
        if (car is not { EngineRunning: true }) return;
        StartedAt ??= Scene.Run.Clock.SceneTime - dt;
        DrivingSeconds += dt;
    }

    protected override void OnTriggerEntered(SceneObject other)
    {
        if (Ended || !EndTags.Contains(other.Tag)) return;
        Ended = true;
        EndReached?.Invoke();
    }
}
