using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Menus;

/// <summary>
/// On an object whose sounds the world adds and which is often hidden when the scene starts (a car's
/// engine and indicator tick): the scene's <see cref="volumeGetter"/> scales only what is shown then,
/// so this scales the object's sources by their group's stored value the first time the object
/// shows, once. The getter leaves such objects to it, so the factors never compound.
/// </summary>
public sealed class SoundSetting : Component
{
    protected override void OnStart()
    {
        float value = Owner.Tag switch
        {
            AudioTags.Music => Run.Prefs.GetFloat(Keys.musicValue, Keys.FloatDefault),
            AudioTags.Sound => Run.Prefs.GetFloat(Keys.soundValue, Keys.FloatDefault),
            _ => 1f,
        };
        var cs = Owner.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is AudioSource a) a.Volume = value * a.Volume;
    }

    /// <summary>Puts a car's own sounds in the "sound" group: tagged, and scaled when the car first shows.</summary>
    public static void ForCar(SceneObject car)
    {
        var holder = CarController.SoundsOf(car);
        holder.Tag = AudioTags.Sound;
        if (holder.GetComponent<SoundSetting>() is null) holder.AddComponent<SoundSetting>();
    }
}
