using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Menus;

/// <summary>
/// The main menu's audio settings: a music and a sound slider, each stored on every change and applied
/// outright to its group. It sits on an object active from the menu's start, so the stored volumes
/// apply at once and not only once the settings panel is first opened.
/// </summary>
public sealed class VolumeSaveController : Component
{
    public Slider musicSlider = null!;
    public Slider soundSlider = null!;
    public List<AudioSource> musicSources = new();
    public List<AudioSource> soundSources = new();

    protected override void OnStart()
    {
        AudioTags.Collect(Scene, AudioTags.Music, musicSources);
        AudioTags.Collect(Scene, AudioTags.Sound, soundSources);
        // The sliders are set before the handlers are registered, so starting writes nothing.
        musicSlider.Value = Run.Prefs.GetFloat(Keys.musicValue, Keys.FloatDefault);
        soundSlider.Value = Run.Prefs.GetFloat(Keys.soundValue, Keys.FloatDefault);
        musicSlider.ValueChanged += MusicSlider;
        soundSlider.ValueChanged += SoundSlider;
        SetVolumes();
    }

    public void MusicSlider(float value)
    {
        Run.Prefs.SetFloat(Keys.musicValue, value);
        SetVolumes();
    }

    public void SoundSlider(float value)
    {
        Run.Prefs.SetFloat(Keys.soundValue, value);
        SetVolumes();
    }

    public void SetVolumes()
    {
        float music = Run.Prefs.GetFloat(Keys.musicValue, Keys.FloatDefault);
        float sound = Run.Prefs.GetFloat(Keys.soundValue, Keys.FloatDefault);
        foreach (var s in musicSources) s.Volume = music;
        foreach (var s in soundSources) s.Volume = sound;
    }
}
