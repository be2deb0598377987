namespace Kerbside.Game.Driving;

/// <summary>
/// One point of a level's route, as the level file gives it: where to go and how. Speeds are km/h,
/// waits seconds of game time, positions metres on the ground plane.
/// </summary>
public sealed record RoutePoint(float X, float Z)
{
    /// <summary>Speed to hold from this point on, km/h (the previous point's when absent).</summary>
    public float? Speed { get; init; }

    /// <summary>Indicator to set on reaching the point: "left", "right", "hazard" or "off".</summary>
    public string? Indicate { get; init; }

    /// <summary>The leg that ends at this point is driven in reverse.</summary>
    public bool Reverse { get; init; }

    /// <summary>Pull the handbrake for a moment on reaching the point (a drift flick).</summary>
    public bool Handbrake { get; init; }

    /// <summary>Come to a stop at this point.</summary>
    public bool Stop { get; init; }

    /// <summary>Seconds to stand still at the point once stopped.</summary>
    public float Wait { get; init; }

    /// <summary>A stop line: stop here while the light ahead shows red or yellow.</summary>
    public bool StopLine { get; init; }
}
