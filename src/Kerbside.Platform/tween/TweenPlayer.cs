using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Tween;

public enum Ease { Linear, OutCubic, InOutCubic, OutBack }

/// <summary>
/// Animates a value from 0 to 1 over a duration of game time, eased, handing each value to
/// <see cref="Apply"/>; <see cref="Restart"/> plays it again from its beginning.
/// </summary>
public sealed class TweenPlayer : Component
{
    private float elapsed;

    /// <summary>Seconds of game time from start to end.</summary>
    public float Duration { get; set; } = 0.6f;
    public Ease Ease { get; set; } = Ease.OutCubic;

    /// <summary>Receives the eased progress, 0 to 1.</summary>
    public Action<float>? Apply { get; set; }

    public bool IsPlaying { get; private set; }
    public float Progress => Duration <= 0 ? 1f : Math.Clamp(elapsed / Duration, 0f, 1f);
    public int RestartCount { get; private set; }

    public void Restart()
    {
        elapsed = 0;
        IsPlaying = true;
        RestartCount++;
        Apply?.Invoke(Evaluate(0));
        if (Duration <= 0) Finish();
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying) return;
        elapsed += Clock.DeltaTime;
        if (elapsed >= Duration) Finish();
        else Apply?.Invoke(Evaluate(Progress));
    }

    private void Finish()
    {
        IsPlaying = false;
        Apply?.Invoke(1f);
    }

    public float Evaluate(float t) => Ease switch
    {
        Ease.Linear => t,
        Ease.OutCubic => 1f - MathF.Pow(1f - t, 3),
        Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3) / 2f,
        _ => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
    };
}
