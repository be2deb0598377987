namespace Kerbside.Game.Driving;

/// <summary>
/// Run-wide: when enabled (the desktop's --autopilot, the soak run, tests), the mode scenes hand the
/// player's car to the autopilot, which drives the level's route, instead of the player's controls.
/// </summary>
public sealed class AutopilotRequest
{
    public bool Enabled { get; set; }
}
