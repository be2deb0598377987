using Kerbside.Game.Progress;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Garage;

/// <summary>
/// Browsing makes the car in view the car to drive, owned or not, so that the garage shows it as the
/// choice; leaving the garage with a car in view that the player does not own gives the choice back to
/// the last owned car that was in view. Without it a new player drove a car of 1,000 coins in every
/// mode for nothing. The showroom behind the menu then turns round the car that will be driven, and
/// round the car in view again when the garage opens. It watches the garage panel it sits on, and the
/// scene's end (quitting from the garage).
/// </summary>
public sealed class OwnedCarReturn : Component
{
    public PlayerSelection Garage { get; set; } = null!;

    private bool open;

    public const string LogPrefix = "garage: ";

    private GarageSelection Selection => Run.Get<GarageSelection>();

    // Late, after the frame's browsing and buying.
    protected override void OnLateUpdate()
    {
        open = true;
        if (Owned(Garage.currentPlayer)) Selection.LastOwned = Garage.currentPlayer;
    }

    protected override void OnShown()
    {
        // The showroom turns round the car in view while the garage is open.
        if (open || Garage?.car_target is null) return;
        MarkerAt(Garage.currentPlayer);
    }

    protected override void OnHidden() => Leave();

    protected override void OnDestroyed() => Leave();

    private void Leave()
    {
        if (!open) return;
        open = false;
        int inView = Garage.currentPlayer;
        if (Owned(inView) || Run.Prefs.GetInt(Keys.CurrentPlayer) != inView) return;
        int back = Owned(Selection.LastOwned) ? Selection.LastOwned : 0;
        Run.Prefs.SetInt(Keys.CurrentPlayer, back);
        MarkerAt(back);
        Log.Info($"{LogPrefix}left with car {inView} in view, not owned: the car to drive is car {back} again");
    }

    private void MarkerAt(int car)
    {
        var places = Garage.car_target_position;
        if (places.Length > 0 && !Garage.car_target.IsDestroyed)
            Garage.car_target.Position = places[Math.Clamp(car, 0, places.Length - 1)].Position;
    }

    private bool Owned(int car) =>
        car >= 0 && car < Garage.CarPrefName.Length && Run.Prefs.GetInt(Garage.CarPrefName[car]) == 1;
}
