using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;

namespace Kerbside.Game.Menus;

/// <summary>
/// Applies the stored volumes to a scene once, when it starts: each tagged source keeps its loudness
/// relative to its group (its own volume times the stored value). Every mode scene has one, on an
/// object that is active from the start.
/// </summary>
public sealed class volumeGetter : Component
{
    public List<AudioSource> musicSources = new();
    public List<AudioSource> soundSources = new();

    protected override void OnStart()
    {
        AudioTags.Collect(Scene, AudioTags.Music, musicSources);
        AudioTags.Collect(Scene, AudioTags.Sound, soundSources);
        // The world's own sources (car engines) scale themselves when they first show.
        musicSources.RemoveAll(s => s.Owner.GetComponent<SoundSetting>() is not null);
        soundSources.RemoveAll(s => s.Owner.GetComponent<SoundSetting>() is not null);
        SetVolumes();
    }

    /// <summary>Scales every source by its group's stored value. Runs once per scene start, so the factors never compound.</summary>
    public void SetVolumes()
    {
        float music = Run.Prefs.GetFloat(Keys.musicValue, Keys.FloatDefault);
        float sound = Run.Prefs.GetFloat(Keys.soundValue, Keys.FloatDefault);
        foreach (var s in musicSources) s.Volume = music * s.Volume;
        foreach (var s in soundSources) s.Volume = sound * s.Volume;
    }
}
