using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;

namespace Kerbside.Desktop.Audio;

/// <summary>What the backend asks of a sound device: voices made from named clips.</summary>
internal interface IAudioDevice : IDisposable
{
    bool HasClip(string clip);
    /// <summary>A voice of a clip, looping or once; each source gets its own so that each has its own volume and pitch.</summary>
    int CreateVoice(string clip, bool loop);
    void DestroyVoice(int voice);
    void Play(int voice);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Once a frame: streams feed their buffers.</summary>
    void Update();
}

/// <summary>
/// Plays the scene's audio sources: each shown source has a voice on the device that follows its
/// play, pause and stop state, restarts on every new Play, sounds at its volume times the master
/// volume, and reports the end of a one-shot clip. A source that is hidden or gone falls silent.
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    private sealed class Voice
    {
        public int Id = -1;
        public string Clip = "";
        public bool Loop;
        public int PlayCount;
        public bool Started;
        public bool Paused;
        public int SeenFrame;
    }

    private readonly IAudioDevice? device;
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private readonly HashSet<string> played = new(StringComparer.Ordinal);
    private readonly List<AudioSource> gone = new();
    private int frame;

    public AudioBackend(IAudioDevice? device) => this.device = device;

    /// <summary>Opens raylib's audio device and makes the sound bank; without a device, the game runs silent.</summary>
    public static AudioBackend Open(AudioMixer mixer, DiagnosticLog log)
    {
        var dev = RaylibAudioDevice.TryOpen(log);
        mixer.DeviceAvailable = dev is not null;
        return new AudioBackend(dev);
    }

    public int VoiceCount => voices.Count;

    public void Update(IReadOnlyList<AudioSource> sources, AudioMixer mixer, DiagnosticLog log)
    {
        frame++;
        for (int i = 0; i < sources.Count; i++) Follow(sources[i], mixer, log);
        // Sources not seen this frame are hidden, destroyed or gone with their scene: silence them.
        foreach (var (s, v) in voices)
            if (v.SeenFrame != frame) gone.Add(s);
        foreach (var s in gone) { Release(voices[s]); voices.Remove(s); }
        gone.Clear();
        device?.Update();
    }

    private void Follow(AudioSource s, AudioMixer mixer, DiagnosticLog log)
    {
        if (string.IsNullOrEmpty(s.Clip)) return;
        if (!voices.TryGetValue(s, out var v))
        {
            if (!s.IsPlaying && !s.IsPaused) return; // nothing to play yet: no voice needed
            if (!SoundBank.Names.Contains(s.Clip) || (device is not null && !device.HasClip(s.Clip)))
            {
                if (warned.Add(s.Clip)) log.Warning($"audio: no clip named '{s.Clip}'; it plays nothing");
                return;
            }
            voices[s] = v = new Voice { Clip = s.Clip, Loop = s.Loop, PlayCount = s.PlayCount - 1 };
        }
        v.SeenFrame = frame;
        if (v.Clip != s.Clip || v.Loop != s.Loop)
        {
            // A different clip or loop mode is a different voice.
            Release(v);
            v.Clip = s.Clip; v.Loop = s.Loop; v.Started = false; v.PlayCount = s.PlayCount - 1;
            if (!SoundBank.Names.Contains(s.Clip)) { if (warned.Add(s.Clip)) log.Warning($"audio: no clip named '{s.Clip}'; it plays nothing"); return; }
        }
        if (device is null)
        {
            // Silent run: a one-shot still ends, a moment after it starts, so that the game's waits go on.
            if (s.IsPlaying && !s.Loop && v.PlayCount == s.PlayCount) s.MarkFinished();
            v.PlayCount = s.PlayCount;
            return;
        }
        if (v.Id < 0) v.Id = device.CreateVoice(v.Clip, v.Loop);
        if (v.Id < 0) return;
        device.SetVolume(v.Id, s.Volume * mixer.MasterVolume);
        device.SetPitch(v.Id, Math.Clamp(s.Pitch, 0.1f, 4f));
        if (s.IsPlaying)
        {
            if (v.PlayCount != s.PlayCount)
            {
                // Every Play starts the clip again from its beginning.
                device.Stop(v.Id);
                device.Play(v.Id);
                v.PlayCount = s.PlayCount; v.Started = true; v.Paused = false;
                if (played.Add(v.Clip)) log.Info($"audio: '{v.Clip}' plays");
            }
            else if (v.Paused) { device.Resume(v.Id); v.Paused = false; }
            else if (v.Started && !s.Loop && !device.IsPlaying(v.Id)) { s.MarkFinished(); v.Started = false; }
        }
        else if (s.IsPaused)
        {
            if (v.Started && !v.Paused) { device.Pause(v.Id); v.Paused = true; }
        }
        else if (v.Started || v.Paused)
        {
            device.Stop(v.Id);
            v.Started = false; v.Paused = false;
        }
    }

    private void Release(Voice v)
    {
        if (device is null || v.Id < 0) return;
        device.Stop(v.Id);
        device.DestroyVoice(v.Id);
        v.Id = -1;
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) Release(v);
        voices.Clear();
        device?.Dispose();
    }
}
