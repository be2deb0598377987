using Kerbside.Platform.Engine;

namespace Kerbside.Game.Drift;

public sealed partial class DriftManager
{
    /// <summary>Seconds of game time after a drift stops before its label turns <see cref="nearStopColor"/>.</summary>
    public const float NearStopSeconds = 0.1f;

    /// <summary>Seconds of game time the banked score stays on screen before it is cleared.</summary>
    public const float BankedShowSeconds = 0.5f;

    /// <summary>
    /// A start request. With no drift on, it waits <see cref="driftingDelay"/> in real time and then resets
    /// the multiplier; with a drift on (being stopped) it goes on at once. Then it cancels the stop routine,
    /// turns the current-score label black and puts the drift on. Each request is independent of the others.
    /// </summary>
    public void StartDrift()
    {
        if (isDrifting)
        {
            FinishStart(resetFactor: false);
            return;
        }
        // Real time, so that slow motion does not hold back a drift start.
        float milliseconds = MathF.Round(driftingDelay * 1000f, MidpointRounding.ToEven);
        double seconds = milliseconds > 0f ? milliseconds / 1000.0 : 0.0;
        AfterRealTime(seconds, finishWithReset ??= () => FinishStart(resetFactor: true));
    }

    // Made once: a request is issued on every frame while a slide builds up.
    private Action? finishWithReset;

    private void FinishStart(bool resetFactor)
    {
        try
        {
            if (resetFactor) driftFactor = 1f;
            if (stopDriftingRoutine is not null)
            {
                StopRoutine(stopDriftingRoutine);
                stopDriftingRoutine = null;
            }
            currentScoreText.Color = new Rgba(0f, 0f, 0f, 1f);
            isDrifting = true;
        }
        catch (Exception e)
        {
            Run.Log.Error($"DriftManager: a drift start failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Starts the stop routine and keeps its handle in <see cref="stopDriftingRoutine"/>.</summary>
    public void StopDrift() => stopDriftingRoutine = StartRoutine(StoppingDrift());

    /// <summary>
    /// The stop routine, in game time: the label warns, then the drift is banked, then the banked score is
    /// cleared and the display hidden. It leaves <see cref="stopDriftingRoutine"/> set when it ends.
    /// </summary>
    public IEnumerator<Wait> StoppingDrift()
    {
        yield return Wait.GameSeconds(NearStopSeconds);
        currentScoreText.Color = nearStopColor;

        yield return Wait.GameSeconds(4f * driftingDelay);
        isDrifting = false;
        totalScore += currentScore;
        currentScoreText.Color = driftEndedColor;

        yield return Wait.GameSeconds(BankedShowSeconds);
        currentScore = 0f;
        driftingObject.SetActive(false);
    }

    /// <summary>
    /// Gives up the drift in progress without banking it (the game's own reset to the last gate costs
    /// the current combo): its score and multiplier go, the stop routine with them, and the display hides.
    /// </summary>
    public void DropDrift()
    {
        if (stopDriftingRoutine is not null) StopRoutine(stopDriftingRoutine);
        stopDriftingRoutine = null;
        isDrifting = false;
        currentScore = 0f;
        driftFactor = 1f;
        if (driftingObject is not null) driftingObject.SetActive(false);
    }
}
