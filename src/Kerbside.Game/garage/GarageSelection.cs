namespace Kerbside.Game.Garage;

/// <summary>
/// The garage's car in view, for the whole run: 0 at launch, kept across scene loads. It lives in the
/// run (<c>Run.Get&lt;GarageSelection&gt;()</c>), so two hosts in one process do not share it.
/// </summary>
public sealed class GarageSelection
{
    public int currentPlayer;

    /// <summary>The last car in view that the player owned: the car to drive once the garage is left (car 0 is always owned).</summary>
    public int LastOwned;
}
