using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Effects;

/// <summary>Shows its panel for a moment each time its sound is played (the checkpoint's "Checkpoint!").</summary>
public sealed class SoundToast : Component
{
    /// <summary>Seconds of game time the panel stays up.</summary>
    public const float ShowSeconds = 1.5f;

    public AudioSource Sound { get; set; } = null!;
    public SceneObject Panel { get; set; } = null!;

    private int seen;
    private float left;

    protected override void OnStart() => seen = Sound.PlayCount;

    protected override void OnUpdate()
    {
        if (Sound.PlayCount != seen)
        {
            seen = Sound.PlayCount;
            left = ShowSeconds;
            Panel.SetActive(true);
        }
        else if (left > 0 && (left -= Clock.DeltaTime) <= 0) Panel.SetActive(false);
    }
}
