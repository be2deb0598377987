using Kerbside.Game.Lang;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Levels;

// Pause, resume, the ways out, completion and failure. No state guards them: each does its steps
// whatever the level is doing, and a started interlude runs to its end.
public abstract partial class ModeController
{
    /// <summary>Seconds of game time before the interstitial of an interlude, and after it.</summary>
    public const float InterludeBefore = 2.5f, InterludeAfter = 2f;

    /// <summary>Linear drag, per second, that brings a failed car to a halt.</summary>
    public const float HaltDrag = 50f;

    /// <summary>What the loading overlay says while each interlude runs.</summary>
    private static string Pausing => Texts.Get("flow.pausing");
    private static string Restarting => Texts.Get("flow.restarting");
    private static string GoingHome => Texts.Get("flow.home");
    private static string WellDone => Texts.Get("flow.wellDone");

    /// <summary>The overlay's words on the way to the next level ("On to car park 4…").</summary>
    public string NextLevelCaption => Texts.Format("flow.next." + Traits.TextStem, ("n", Texts.Number(levels_no + 2)));

    // The overlay says what the interlude leads to; a scene without the overlay's script says nothing.
    private void Say(string caption) => loading_panel.GetComponent<Effects.WaitOverlay>()?.Say(caption);

    /// <summary>Takes the drive from the car and shows the pause panel after the interlude; game time runs on.</summary>
    public void pause()
    {
        Say(Pausing);
        loading_panel.SetActive(true);
        Run.Audio.MasterVolume = 1f;
        car_canvas.SetActive(false);
        EngineRunning = false;
        Run.Ads.ShowBanner(1);
        StartRoutine(pasue_delay());
    }

    public void resume()
    {
        if (Traits.ResumeRestoresTimeScale) Clock.TimeScale = 1f;
        Run.Audio.MasterVolume = 1f;
        pause_panel.SetActive(false);
        car_canvas.SetActive(true);
        EngineRunning = true;
        Run.Ads.HideBanner(1);
    }

    public void Restart()
    {
        Say(Restarting);
        loading_panel.SetActive(true);
        Clock.TimeScale = 1f;
        Run.Audio.MasterVolume = 1f;
        StartRoutine(rest_next_delay());
    }

    /// <summary>The next level of the family is stored and the scene reloaded; the volume is left as it is.</summary>
    public void Next()
    {
        ProgressRules.NextLevel(Run.Prefs, Traits.Family);
        Clock.TimeScale = 1f;
        StartRoutine(rest_next_delay());
        Say(NextLevelCaption);
        loading_panel.SetActive(true);
    }

    public void home()
    {
        Say(GoingHome);
        loading_panel.SetActive(true);
        Clock.TimeScale = 1f;
        Run.Audio.MasterVolume = 1f;
        StartRoutine(home_delay());
    }

    /// <summary>What the completion paid: 500 plus the scene's extra on a first completion, 0 on a replay; nothing before.</summary>
    public int? Reward { get; private set; }

    /// <summary>Pays and unlocks on a first completion of the stored level, then shows the complete panel after the interlude.</summary>
    public void Complete()
    {
        if (levels_no >= Traits.LastLevel)
        {
            next_button.SetActive(false);
            if (Traits.MutesOnLastLevel) Run.Audio.MasterVolume = 0f;
        }
        EndOfRun(completed: true);
        Reward = ProgressRules.CompleteLevel(Run.Prefs, Traits.Family, show_money) ? ProgressRules.CompletionCoins + show_money : 0;
        Say(WellDone);
        loading_panel.SetActive(true);
        Run.Ads.ShowBanner(1);
        StartRoutine(delaycomplete());
        Completed?.Invoke();
    }

    /// <summary>Raised at the end of every <see cref="Complete"/>, for what keeps the run's results (stars and records).</summary>
    public event Action? Completed;

    /// <summary>Stops the car and shows the failure panel; no interlude, and game time runs on.</summary>
    protected void FailLevel(SceneObject failPanel)
    {
        EndOfRun(completed: false);
        EngineRunning = false;
        CarDrag = HaltDrag;
        car_canvas.SetActive(false);
        failPanel.SetActive(true);
        Run.Ads.ShowBanner(1);
        Failed?.Invoke();
    }

    /// <summary>Raised at the end of every failure (a crash after the failure fails the level again, and raises it again).</summary>
    public event Action? Failed;

    private IEnumerator<Wait> Interlude(Action last)
    {
        yield return Wait.GameSeconds(InterludeBefore);
        Run.Ads.RequestInterstitial(Clock.RealTime);
        yield return Wait.GameSeconds(InterludeAfter);
        last();
    }

    private IEnumerator<Wait> delaycomplete() => Interlude(() =>
    {
        loading_panel.SetActive(false);
        complete_panel.SetActive(true);
    });

    private IEnumerator<Wait> pasue_delay() => Interlude(() =>
    {
        loading_panel.SetActive(false);
        pause_panel.SetActive(true);
        if (Traits.PauseEndsWithBanner) Run.Ads.ShowBanner(1);
        else Run.Ads.HideBanner(1);
    });

    // The banner call after the load still runs: the load takes effect at the end of the frame.
    private IEnumerator<Wait> rest_next_delay() => Interlude(() =>
    {
        Run.Scenes.Load(Traits.SceneName);
        Run.Ads.HideBanner(1);
    });

    private IEnumerator<Wait> home_delay() => Interlude(() =>
    {
        Run.Scenes.Load(SceneNames.MainMenu);
        Run.Ads.HideBanner(1);
    });
}
