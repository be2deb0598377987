namespace Kerbside.Game.Driving;

/// <summary>
/// Run-wide: when enabled (the desktop's --autopilot, the soak run, tests), the mode scenes hand the
/// player's car to the autopilot, which drives the level's route, instead of the player's controls.
/// </summary>
public sealed class AutopilotRequest
{
    public bool Enabled { get; set; }

    /// <summary>
    /// The autopilot drives with a keyboard's keys only (<c>--autopilot keyboard</c>): every control on
    /// or off, through the smoothing a key press gets (<see cref="KeyboardHands"/>). A level it cannot
    /// finish so is too fine for a player at the keyboard.
    /// </summary>
    public bool Keyboard { get; set; }
}
