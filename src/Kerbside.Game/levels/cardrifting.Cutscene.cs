using Kerbside.Platform.Engine;

namespace Kerbside.Game.Levels;

// The opening cut-scene of a drift course; the music begins when it ends.
public sealed partial class cardrifting
{
    /// <summary>Holder of the opening cut-scenes; shown while one runs.</summary>
    public SceneObject cutsceneobject = null!;

    /// <summary>The opening cut-scene of each level (at least 5); a timeline plays when its object is shown.</summary>
    public List<SceneObject> cutscene_scene = new();

    /// <summary>The checkpoint object of each level (at least 5).</summary>
    public List<SceneObject> checkpoint = new();

    /// <summary>A panel that only the end of the cut-scene touches: it hides it.</summary>
    public SceneObject go_panel = null!;

    /// <summary>Length of every opening cut-scene, in seconds of game time.</summary>
    public const float CutsceneSeconds = 11.52f;

    /// <summary>The end steps touch this many cut-scene and checkpoint entries, whatever the level.</summary>
    private const int Entries = 5;

    public void level()
    {
        int n = levels_no;
        if (n is >= 0 and <= 4)
        {
            car_canvas.SetActive(false);
            checkpoint[n].SetActive(false);
            EngineRunning = false;
            cutsceneobject.SetActive(true);
            cutscene_scene[n].SetActive(true);
            Schedule(nameof(cutscene_delay), CutsceneSeconds);
        }
        Car.SetActive(false);
    }

    public void cutscene_delay()
    {
        EndCutscene();
        SetAll(cutscene_scene, Entries, false);
        SetAll(checkpoint, Entries, true);
    }

    /// <summary>Ends the cut-scene at once; its objects are gone for the rest of the scene.</summary>
    public void skip()
    {
        CancelScheduled(nameof(cutscene_delay));
        EndCutscene();
        DestroyAll(cutscene_scene, Entries);
        SetAll(checkpoint, Entries, true);
    }

    private void EndCutscene()
    {
        BG.Play();
        Car.SetActive(true);
        car_camera.SetActive(true);
        car_canvas.SetActive(true);
        EngineRunning = true;
        cutsceneobject.SetActive(false);
        go_panel.SetActive(false);
    }
}
