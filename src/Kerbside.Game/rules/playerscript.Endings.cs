using Kerbside.Game.Drift;
using Kerbside.Game.Levels;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Rules;

// The three ways a level ends on reaching its final volume, and the handlers that complete it.
public sealed partial class playerscript
{
    /// <summary>Seconds of the driving-school ending before the level completes; levels 8 and 9 are shorter.</summary>
    public const float EndingSeconds = 10f, ShortEndingSeconds = 6f;

    /// <summary>Seconds of the parking and drift endings before the level completes.</summary>
    public const float ModeEndingSeconds = 4f;

    /// <summary>Linear drag, per second, that lets the drift car roll out.</summary>
    public const float RollOutDrag = 0.1f;

    private void DrivingSchoolEnding(SceneObject volume)
    {
        if (Mode<gameplay>(volume.Tag) is not { } gp) return;
        volume.SetActive(false);
        int l = gp.levels_no;
        if (l is >= 0 and <= 9)
        {
            gp.EngineRunning = false;
            gp.CarDrag = ModeController.HaltDrag;
            gp.car_camera.SetActive(false);
            gp.car_canvas.SetActive(false);
            gp.ending_cutscene_object.SetActive(true);
            // The lesson's praise only when the drive earned it.
            gp.ending_scene[l].GetComponent<Scenes.School.LessonEndingWords>()?.Tell(gp);
            gp.ending_scene[l].SetActive(true);
            gp.ending_sound.Play();
            gp.partical.SetActive(true);
            Schedule(nameof(ending_scene_delay), l <= 7 ? EndingSeconds : ShortEndingSeconds);
        }
        car_parking_pos();
    }

    private void DriftEnding(SceneObject volume)
    {
        if (Mode<cardrifting>(volume.Tag) is not { } drift) return;
        volume.SetActive(false);
        if (drift.levels_no is < 0 or > 4) return;
        drift.CarDrag = RollOutDrag;
        if (drift.Car.GetComponent<DriftManager>() is { } scorer) scorer.Enabled = false;
        drift.EngineRunning = false;
        StopFollowing(drift.car_camera);
        drift.car_canvas.SetActive(false);
        drift.particle.SetActive(true);
        drift.ending_sound.Play();
        Schedule(nameof(drift_ending_delay), ModeEndingSeconds);
    }

    private void ParkingEnding(SceneObject volume)
    {
        if (Mode<carparking>(volume.Tag) is not { } parking) return;
        volume.SetActive(false);
        if (parking.levels_no is < 0 or > 9) return;
        parking.EngineRunning = false;
        parking.CarDrag = ModeController.HaltDrag;
        StopFollowing(parking.car_camera);
        parking.car_canvas.SetActive(false);
        parking.ending_partical.SetActive(true);
        parking.ending_sound.Play();
        Schedule(nameof(parking_ending_scene), ModeEndingSeconds);
    }

    // The camera object stays in place; only its following stops.
    private static void StopFollowing(SceneObject camera)
    {
        if (camera.GetComponent<CameraController>() is { } follow) follow.Enabled = false;
    }

    public void ending_scene_delay()
    {
        if (Mode<gameplay>(nameof(ending_scene_delay)) is not { } gp) return;
        gp.ending_sound.Stop();
        gp.ending_cutscene_object.SetActive(false);
        gp.ending_scene[gp.levels_no].SetActive(false);
        gp.Complete();
    }

    public void drift_ending_delay()
    {
        if (Mode<cardrifting>(nameof(drift_ending_delay)) is not { } drift) return;
        drift.Complete();
        drift.ending_sound.Stop();
    }

    public void parking_ending_scene()
    {
        if (Mode<carparking>(nameof(parking_ending_scene)) is not { } parking) return;
        parking.ending_sound.Stop();
        parking.ending_partical.SetActive(false);
        parking.Complete();
    }

    /// <summary>Puts the car at once on the level's final parking spot, position then rotation.</summary>
    public void car_parking_pos()
    {
        if (Mode<gameplay>(nameof(car_parking_pos)) is not { } gp) return;
        int l = gp.levels_no;
        if (l < 0 || l >= gp.carparking_pos.Count) return; // no spot for this level in the scene
        var spot = gp.carparking_pos[l];
        gp.Car.Position = spot.Position;
        gp.Car.Rotation = spot.Rotation;
    }
}
