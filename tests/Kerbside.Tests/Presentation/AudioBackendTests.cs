using Kerbside.Desktop.Audio;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;

namespace Kerbside.Tests.Presentation;

public class AudioBackendTests
{
    /// <summary>A device that keeps what it was told, and whose one-shots end when the test says.</summary>
    private sealed class FakeDevice : IAudioDevice
    {
        /// <summary>
        /// Keyed by voice id. DestroyVoice removes the entry here but leaves the one in Playing, so
        /// this dictionary is the one that tells which voices still exist.
        /// </summary>
        public readonly Dictionary<int, (string Clip, bool Loop)> Voices = new();
        /// <summary>
        /// Tests write to this directly to imitate a clip running out, since nothing in the fake
        /// ends a sound by itself.
        /// </summary>
        public readonly Dictionary<int, bool> Playing = new();
        public readonly Dictionary<int, float> Volume = new(), Pitch = new();
        public readonly List<string> Calls = new();
        private int next = 1;
        /// <summary>
        /// Answers from the real SoundBank names, so "horn" is accepted here while "trumpet" is
        /// refused, as the unknown-clip test needs.
        /// </summary>
        public bool HasClip(string clip) => SoundBank.Names.Contains(clip);
        /// <summary>
        /// A new voice starts silent; it counts as playing only after Play or Resume. The id
        /// returned is the one just stored, because the increment happens after the read.
        /// </summary>
        public int CreateVoice(string clip, bool loop) { Voices[next] = (clip, loop); Playing[next] = false; return next++; }
        public void DestroyVoice(int v) { Voices.Remove(v); Calls.Add($"destroy {v}"); }
        public void Play(int v) { Playing[v] = true; Calls.Add($"play {v}"); }
        public void Stop(int v) { Playing[v] = false; Calls.Add($"stop {v}"); }
        public void Pause(int v) { Playing[v] = false; Calls.Add($"pause {v}"); }
        public void Resume(int v) { Playing[v] = true; Calls.Add($"resume {v}"); }
        public bool IsPlaying(int v) => Playing[v];
        public void SetVolume(int v, float volume) => Volume[v] = volume;
        public void SetPitch(int v, float pitch) => Pitch[v] = pitch;
        public void Update() { }
        public void Dispose() { }
    }

    /// <summary>
    /// The scene callback fills src and obj, so the host has to run it before returning for the
    /// null-forgiving returns to hold. The caller owns the host and disposes it.
    /// </summary>
    private static (AudioSource Source, SceneObject Obj, Kerbside.Platform.Hosting.HeadlessHost Host) Source(string clip, bool loop = false)
    {
        AudioSource? src = null;
        SceneObject? obj = null;
        var host = FixtureGame.Host(scene => { obj = scene.CreateObject("speaker"); src = obj.AddComponent<AudioSource>(); src.Clip = clip; src.Loop = loop; });
        return (src!, obj!, host);
    }

    [Fact]
    public void Play_pause_resume_and_a_new_play_restart_follow_the_source_at_volume_times_master()
    {
        var (s, _, host) = Source("horn");
        using var _h = host;
        var dev = new FakeDevice();
        var backend = new AudioBackend(dev);
        var mixer = new AudioMixer { MasterVolume = 0.5f };
        var log = new DiagnosticLog();
        s.Volume = 0.8f; s.Pitch = 1.5f;
        s.Play();
        backend.Update([s], mixer, log);
        var id = Assert.Single(dev.Voices.Keys);
        Assert.True(dev.Playing[id]);
        // 0.8 from the source times 0.5 from the mixer gives 0.4, compared to three decimals
        // because the product is a float.
        Assert.Equal(0.4f, dev.Volume[id], 3);
        Assert.Equal(1.5f, dev.Pitch[id]);
        s.Pause(); backend.Update([s], mixer, log);
        Assert.False(dev.Playing[id]);
        s.Play(); backend.Update([s], mixer, log); // resumes, not restarts
        Assert.Equal("resume " + id, dev.Calls[^1]);
        s.Play(); backend.Update([s], mixer, log); // a new play starts over
        // Play on a source that is already playing must reach the device as a stop followed by a
        // play, in that order; a lone play would not show a restart.
        Assert.Equal(["stop " + id, "play " + id], dev.Calls[^2..]);
        s.Stop(); backend.Update([s], mixer, log);
        Assert.False(dev.Playing[id]);
    }

    [Fact]
    public void A_one_shot_that_ends_marks_its_source_finished_and_a_loop_plays_on()
    {
        var (shot, _, h1) = Source("beep");
        var (loop, _, h2) = Source("engine", loop: true);
        using var _1 = h1; using var _2 = h2;
        var dev = new FakeDevice();
        var backend = new AudioBackend(dev);
        var mixer = new AudioMixer();
        var log = new DiagnosticLog();
        shot.Play(); loop.Play();
        backend.Update([shot, loop], mixer, log);
        Assert.Contains(dev.Voices.Values, v => v is ("engine", true));
        // Only Playing is written while Voices is being enumerated, so the loop over its keys
        // stays valid.
        foreach (var id in dev.Voices.Keys) dev.Playing[id] = dev.Voices[id].Loop; // the beep's clip ran out
        backend.Update([shot, loop], mixer, log);
        Assert.False(shot.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void A_source_no_longer_shown_falls_silent_and_its_voice_goes()
    {
        var (s, obj, host) = Source("drive_music", loop: true);
        using var _h = host;
        var dev = new FakeDevice();
        var backend = new AudioBackend(dev);
        s.Play();
        backend.Update([s], new AudioMixer(), new DiagnosticLog());
        Assert.Equal(1, backend.VoiceCount);
        // An empty list stands for a scene where the source is gone: the backend has to notice the
        // absence, as no Stop was called.
        backend.Update([], new AudioMixer(), new DiagnosticLog());
        Assert.Equal(0, backend.VoiceCount);
        Assert.Empty(dev.Voices);
    }

    [Fact]
    public void An_unknown_clip_plays_nothing_and_warns_once_per_name()
    {
        var (a, _, h1) = Source("trumpet");
        var (b, _, h2) = Source("trumpet");
        var (c, _, h3) = Source("kazoo");
        using var _1 = h1; using var _2 = h2; using var _3 = h3;
        var dev = new FakeDevice();
        var backend = new AudioBackend(dev);
        var log = new DiagnosticLog();
        var lines = new List<string>();
        log.AddSink(l => lines.Add(l.ToString()));
        a.Play(); b.Play(); c.Play();
        // Two sources share 'trumpet' and three updates run, so a warning per source or per update
        // would give more than the one line expected for each name.
        for (int i = 0; i < 3; i++) backend.Update([a, b, c], new AudioMixer(), log);
        Assert.Empty(dev.Voices);
        Assert.Single(lines, l => l.Contains("'trumpet'"));
        Assert.Single(lines, l => l.Contains("'kazoo'"));
    }

    [Fact]
    public void Without_a_device_one_shots_still_end_so_that_the_game_goes_on()
    {
        var (s, _, host) = Source("chime");
        using var _h = host;
        var backend = new AudioBackend(null);
        s.Play();
        backend.Update([s], new AudioMixer(), new DiagnosticLog());
        // The source is checked only after a second update, which leaves the first one free to
        // start the sound.
        backend.Update([s], new AudioMixer(), new DiagnosticLog());
        Assert.False(s.IsPlaying);
    }
}
