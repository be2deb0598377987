using Kerbside.Platform.Engine;

namespace Kerbside.Game.Levels;

// The opening cut-scene: the car hidden with its engine off until the level's time has passed or the
// player skips.
public sealed partial class gameplay
{
    /// <summary>Holder of the opening cut-scenes; shown while one runs.</summary>
    public SceneObject cutscene_object = null!;

    /// <summary>The opening cut-scene of each level (at least 10); a timeline plays when its object is shown.</summary>
    public List<SceneObject> cutscene_scene = new();

    /// <summary>A black overlay that the end of the cut-scene hides.</summary>
    public SceneObject black_panel = null!;

    /// <summary>The checkpoint object of each level (at least 10).</summary>
    public List<SceneObject> checkpoint = new();

    /// <summary>Standing pedestrians; hidden during the cut-scenes of levels 2 and 3.</summary>
    public SceneObject talikng_people = null!;

    /// <summary>Length of each level's opening cut-scene, in seconds of game time.</summary>
    public static readonly float[] CutsceneSeconds = [12f, 12f, 18f, 18f, 12f, 17.3f, 25f, 16f, 18f, 5f];

    /// <summary>The end steps touch this many cut-scene and checkpoint entries, whatever the level.</summary>
    private const int Entries = 10;

    public void level()
    {
        int n = levels_no;
        if (n is >= 0 and <= 9)
        {
            car_canvas.SetActive(false);
            EngineRunning = false;
            cutscene_object.SetActive(true);
            cutscene_scene[n].SetActive(true);
            if (n is 2 or 3) talikng_people.SetActive(false);
            checkpoint[n].SetActive(false);
            Schedule(nameof(cutscene_delay), CutsceneSeconds[n]);
        }
        Car.SetActive(false);
    }

    public void cutscene_delay()
    {
        EndCutscene();
        SetAll(cutscene_scene, Entries, false);
        talikng_people.SetActive(true);
        SetAll(checkpoint, Entries, true);
    }

    /// <summary>Ends the cut-scene at once; its objects are gone for the rest of the scene.</summary>
    public void skip()
    {
        CancelScheduled(nameof(cutscene_delay));
        EndCutscene();
        talikng_people.SetActive(true);
        DestroyAll(cutscene_scene, Entries);
        SetAll(checkpoint, Entries, true);
    }

    private void EndCutscene()
    {
        Car.SetActive(true);
        car_camera.SetActive(true);
        car_canvas.SetActive(true);
        cutscene_object.SetActive(false);
        EngineRunning = true;
        black_panel.SetActive(false);
    }
}
