using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Effects;

/// <summary>
/// The car's tyres and body, heard: a squeal whose loudness and pitch follow how fast the tyres slide,
/// and a short knock on every collision, louder the harder the hit. Both are "sound" sources and play at
/// the sound volume the player set (read as it is now, so the pause panel's slider is heard at once).
/// </summary>
public sealed class TyreVoice : Component
{
    /// <summary>Sliding speed of the fastest tyre at which the squeal starts, and at which it is loudest, m/s.</summary>
    public const float QuietSlide = 1.5f, LoudSlide = 9f;

    /// <summary>How fast the squeal swells and dies away, per second.</summary>
    public const float Attack = 12f, Release = 5f;

    /// <summary>Change of speed in a collision below which it makes no knock, and at which the knock is loudest, m/s.</summary>
    public const float SoftestImpact = 1.2f, HardestImpact = 9f;

    /// <summary>Loudness of the squeal at its fullest, before the sound volume.</summary>
    public const float SquealVolume = 0.7f;

    private CarController? car;
    private float level;

    public AudioSource Squeal { get; set; } = null!;
    public AudioSource Knock { get; set; } = null!;

    /// <summary>How loud the squeal is now, 0 to 1, before the sound volume.</summary>
    public float Level => level;

    protected override void OnStart() => car = GetComponent<CarController>();

    protected override void OnHidden() => level = 0f;

    protected override void OnUpdate()
    {
        if (car is null || Squeal is null) return;
        float slide = 0f;
        for (int i = 0; i < 4; i++) slide = MathF.Max(slide, car.Contact(i).Slide);
        bool moving = (car.Body?.LinearVelocity.LengthSquared() ?? 0f) > 2.25f;
        float want = moving ? Math.Clamp((slide - QuietSlide) / (LoudSlide - QuietSlide), 0f, 1f) : 0f;
        float dt = Clock.DeltaTime;
        level = want > level ? MathF.Min(want, level + Attack * dt) : MathF.Max(want, level - Release * dt);
        Squeal.Volume = level * SquealVolume * SoundVolume;
        Squeal.Pitch = 0.85f + 0.4f * want;
        if (level > 0.02f && !Squeal.IsPlaying) Squeal.Play();
        else if (level <= 0.02f && Squeal.IsPlaying) Squeal.Stop();
        // Between knocks it rests at the sound volume, as every "sound" source does.
        if (Knock is not null && !Knock.IsPlaying) Knock.Volume = SoundVolume;
    }

    protected override void OnCollisionStarted(SceneObject other)
    {
        if (car?.Body is not { } body || Knock is null) return;
        float impact = (body.LinearVelocity - car.VelocityBeforeStep).Length();
        if (impact < SoftestImpact) return;
        float hard = Math.Clamp((impact - SoftestImpact) / (HardestImpact - SoftestImpact), 0f, 1f);
        Knock.Volume = (0.2f + 0.8f * hard) * SoundVolume;
        Knock.Pitch = 1.15f - 0.3f * hard;
        Knock.Play();
    }

    private float SoundVolume => Math.Clamp(Run.Prefs.GetFloat(Keys.soundValue, Keys.FloatDefault), 0f, 1f);
}
