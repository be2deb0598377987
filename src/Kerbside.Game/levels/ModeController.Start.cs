namespace Kerbside.Game.Levels;

// The steps the scene-start orders of the three controllers are made of.
public abstract partial class ModeController
{
    protected void KeepScreenOn() => Run.App.SetKeepAwake(true);

    protected void ActivateLevel() => levels[levels_no].SetActive(true);

    protected void ActivateCar() => Car.SetActive(true);

    /// <summary>Road handling: preset 0, then the override off, so every car keeps its own handling.</summary>
    protected void OwnHandling()
    {
        Vehicle.SelectedPreset = 0;
        Vehicle.OverridePreset = false;
    }

    /// <summary>Banner 0 shown, then banner 1 hidden.</summary>
    protected void PlaceBanners()
    {
        Run.Ads.ShowBanner(0);
        Run.Ads.HideBanner(1);
    }

    /// <summary>
    /// The car onto its start point and the marker onto its place, each position then rotation. With
    /// <paramref name="hideCarWhileMoving"/> the car is hidden for the move and shown again before the marker moves.
    /// </summary>
    protected void PlaceCarAndMarker(bool hideCarWhileMoving)
    {
        var start = car_pos[levels_no];
        if (hideCarWhileMoving) Car.SetActive(false);
        Car.Position = start.Position;
        Car.Rotation = start.Rotation;
        if (hideCarWhileMoving) Car.SetActive(true);
        var marker = parkingpoint_pos[levels_no];
        parking_point.Position = marker.Position;
        parking_point.Rotation = marker.Rotation;
    }
}
