using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Game.Menus;

/// <summary>
/// A sound slider alone, for the pause panel of a mode scene: stored on every change and applied
/// outright to the scene's sound sources. On the pause panel, hidden when the scene starts, it starts
/// at the first pause, always after the scene's <see cref="volumeGetter"/>, so the two never race.
/// </summary>
public sealed class VolumeSaveControll : Component
{
    public Slider soundSlider = null!;
    public List<AudioSource> soundSources = new();

    protected override void OnStart()
    {
        AudioTags.Collect(Scene, AudioTags.Sound, soundSources);
        soundSlider.Value = Run.Prefs.GetFloat(Keys.soundValue, Keys.FloatDefault);
        soundSlider.ValueChanged += SoundSlider;
        SetVolumes();
    }

    public void SoundSlider(float value)
    {
        Run.Prefs.SetFloat(Keys.soundValue, value);
        SetVolumes();
    }

    public void SetVolumes()
    {
        float sound = Run.Prefs.GetFloat(Keys.soundValue, Keys.FloatDefault);
        foreach (var s in soundSources) s.Volume = sound;
    }
}
