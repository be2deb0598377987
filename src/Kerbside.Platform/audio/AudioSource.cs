using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Audio;

/// <summary>
/// A sound on a scene object: which clip, how loud (0 to 1), whether it loops, and whether it is
/// playing, paused or stopped. An audio backend plays it at its volume times the master volume.
/// </summary>
public sealed class AudioSource : Component
{
    private float volume = 1f;

    /// <summary>The name of the clip in the game's sound bank.</summary>
    public string Clip { get; set; } = "";

    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    /// <summary>Starts playing when the source is first shown.</summary>
    public bool PlayOnShow { get; set; }

    /// <summary>Playback speed factor (the engine note follows the car's speed with it).</summary>
    public float Pitch { get; set; } = 1f;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Bumped by every <see cref="Play"/>, so that the backend restarts the clip from its beginning.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Plays the clip from its beginning (or resumes it when paused).</summary>
    public void Play()
    {
        if (IsPaused) { IsPaused = false; IsPlaying = true; return; }
        IsPlaying = true;
        PlayCount++;
    }

    public void Stop() { IsPlaying = false; IsPaused = false; }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>The backend reports that a one-shot clip reached its end.</summary>
    public void MarkFinished() { if (!Loop) IsPlaying = false; }

    protected override void OnShown()
    {
        if (PlayOnShow && !IsPlaying) Play();
    }

    protected override void OnHidden()
    {
        // A hidden source is silent, as it would be in the scene; it does not resume by itself.
        if (IsPlaying) IsPlaying = false;
    }
}

/// <summary>The listener's master volume, for the whole run.</summary>
public sealed class AudioMixer
{
    private float master = 1f;
    public float MasterVolume
    {
        get => master;
        set => master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False when the host has no audio device; the game then runs silent.</summary>
    public bool DeviceAvailable { get; set; }
}
