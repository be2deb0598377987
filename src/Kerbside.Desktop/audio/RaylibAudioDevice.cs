/*
 * Turns clip names into voices that raylib can play, handing out integer ids that the other calls
 * take. TryOpen starts the audio device and loads the bank's clips, each into unmanaged WAV memory
 * plus, for a one-shot, a decoded sound. CreateVoice then makes an alias of that sound or a music
 * stream over that memory, and the playback methods look the id up and call the matching raylib
 * function. Update has to run regularly while streams play, and Dispose tears down voices, clips
 * and device in that order.
 */
using System.Runtime.InteropServices;
using Kerbside.Platform.Engine;
using Raylib_cs;

namespace Kerbside.Desktop.Audio;

/// <summary>
/// raylib's audio: one-shot clips as sound aliases of one loaded sound each, loops as music streams
/// (which loop without a gap) decoding from the clip's WAV kept in memory.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private sealed class Clip
    {
        public Sound Sound;
        /// <summary>
        /// Unmanaged memory owned by this clip and freed in Dispose. Streams read from it while
        /// they play, so it must outlive them; one-shot clips keep it too, because CreateVoice may
        /// be asked to loop them.
        /// </summary>
        public byte* Wav;
        public int WavLength;
    }

    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Loop tells which handle is real: true means Music is set and Sound is default, false the
    /// reverse.
    /// </summary>
    private readonly Dictionary<int, (Sound Sound, Music Music, bool Loop)> live = new();
    private int nextId = 1;

    private RaylibAudioDevice() { }

    /// <summary>
    /// Opens the device; when there is none, says so once and returns nothing, having loaded nothing
    /// (raylib's sound loading is not safe without a device).
    /// </summary>
    public static RaylibAudioDevice? TryOpen(DiagnosticLog log)
    {
        // Must come before InitAudioDevice, since the messages it silences are printed during the
        // device search.
        AlsaQuiet.Install();
        // raylib's own warning would only say again what the line below says.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Warning("audio: no audio device; the game runs silent");
            return null;
        }
        var dev = new RaylibAudioDevice();
        foreach (var name in SoundBank.Names)
            if (!dev.Load(name)) log.Warning($"audio: the clip '{name}' could not be loaded; it plays nothing");
        log.Info($"audio: {dev.clips.Count} clips ready");
        return dev;
    }

    private bool Load(string name)
    {
        var wav = SoundBank.Wav(SoundBank.Make(name));
        var mem = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(mem, wav.Length));
        var clip = new Clip { Wav = mem, WavLength = wav.Length };
        if (!SoundBank.Loops(name))
        {
            fixed (byte* ext = ".wav\0"u8)
            {
                var wave = Raylib.LoadWaveFromMemory((sbyte*)ext, mem, wav.Length);
                clip.Sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
            }
            // A refused clip never enters the dictionary, so Dispose would not reach its memory;
            // it is freed here.
            if (!Raylib.IsSoundValid(clip.Sound)) { NativeMemory.Free(mem); return false; }
        }
        clips[name] = clip;
        return true;
    }

    public bool HasClip(string clip) => clips.ContainsKey(clip);

    public int CreateVoice(string clipName, bool loop)
    {
        var clip = clips[clipName];
        int id = nextId++;
        // A clip the bank marks as looping has no Sound loaded, so it needs a stream even when
        // asked to play once; Looping then makes it stop at its end.
        if (loop || SoundBank.Loops(clipName))
        {
            fixed (byte* ext = ".wav\0"u8)
            {
                var music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, clip.Wav, clip.WavLength);
                // AudioBackend takes a negative id as no voice and asks again on its next update.
                if (!Raylib.IsMusicValid(music)) return -1;
                music.Looping = loop;
                live[id] = (default, music, true);
            }
        }
        else live[id] = (Raylib.LoadSoundAlias(clip.Sound), default, false);
        return id;
    }

    public void DestroyVoice(int voice)
    {
        // An unknown id is ignored here, whereas the playback methods throw on one.
        if (!live.Remove(voice, out var v)) return;
        if (v.Loop) Raylib.UnloadMusicStream(v.Music);
        else Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Play(int voice) { var v = live[voice]; if (v.Loop) Raylib.PlayMusicStream(v.Music); else Raylib.PlaySound(v.Sound); }
    public void Stop(int voice) { var v = live[voice]; if (v.Loop) Raylib.StopMusicStream(v.Music); else Raylib.StopSound(v.Sound); }
    public void Pause(int voice) { var v = live[voice]; if (v.Loop) Raylib.PauseMusicStream(v.Music); else Raylib.PauseSound(v.Sound); }
    public void Resume(int voice) { var v = live[voice]; if (v.Loop) Raylib.ResumeMusicStream(v.Music); else Raylib.ResumeSound(v.Sound); }
    public bool IsPlaying(int voice) { var v = live[voice]; return v.Loop ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound); }
    public void SetVolume(int voice, float volume) { var v = live[voice]; if (v.Loop) Raylib.SetMusicVolume(v.Music, volume); else Raylib.SetSoundVolume(v.Sound, volume); }
    public void SetPitch(int voice, float pitch) { var v = live[voice]; if (v.Loop) Raylib.SetMusicPitch(v.Music, pitch); else Raylib.SetSoundPitch(v.Sound, pitch); }

    public void Update()
    {
        foreach (var v in live.Values)
            if (v.Loop) Raylib.UpdateMusicStream(v.Music);
    }

    public void Dispose()
    {
        // Voices go first because aliases share their sound's samples and streams read the WAV
        // memory. The keys are copied since DestroyVoice removes entries.
        foreach (var id in live.Keys.ToList()) DestroyVoice(id);
        foreach (var c in clips.Values)
        {
            // Zero frames means a stream-only clip, whose Sound was never loaded.
            if (c.Sound.FrameCount > 0) Raylib.UnloadSound(c.Sound);
            NativeMemory.Free(c.Wav);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
