/*
 * Checks how three volume scripts bring the stored music and sound values to tagged audio sources.
 * A fixture scene is built around one script at a time, or around two as in the mode scenes, and
 * the Audio holder hands its sources and sliders back to the test. Stored prepares the
 * preferences, the first frame lets the scripts start, and the volumes are read after it. The last
 * test checks the same for the real menu, with its settings panel still closed.
 */
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Menus;

public class VolumeTests
{
    /// <summary>
    /// Filled in while the scene is being built, so its members are null until the host has started
    /// the scene.
    /// </summary>
    private sealed class Audio
    {
        public AudioSource Music = null!, Sound = null!, HiddenMusic = null!, Untagged = null!;
        public Slider MusicSlider = null!, SoundSlider = null!;
        /// <summary>
        /// Set only by the "mode scene" script; it stays null for the others.
        /// </summary>
        public SceneObject Pause = null!;
    }

    /// <summary>A scene with a music and a sound source at <paramref name="own"/>, a hidden music source and an untagged one.</summary>
    private static Action<Scene> Scene(Audio a, float own, string script) => s =>
    {
        // Gives the source its own volume before a script is added, since volumeGetter scales that
        // volume and the others replace it.
        AudioSource Source(string name, string tag)
        {
            var o = s.CreateObject(name);
            o.Tag = tag;
            var src = o.AddComponent<AudioSource>();
            src.Volume = own;
            return src;
        }
        a.Music = Source("music", AudioTags.Music);
        a.Sound = Source("sound", AudioTags.Sound);
        a.HiddenMusic = Source("hidden music", AudioTags.Music);
        // Hidden before the first frame, so the script does not meet it among the active sources
        // when it starts.
        a.HiddenMusic.Owner.SetActive(false);
        a.Untagged = Source("untagged", "");
        // Carries the music tag without a source, so a script that expects a source on each tagged
        // object would fail here.
        s.CreateObject("tagged, no source").Tag = AudioTags.Music;
        a.MusicSlider = s.CreateObject("music slider").AddComponent<Slider>();
        a.SoundSlider = s.CreateObject("sound slider").AddComponent<Slider>();
        var o = s.CreateObject("audio settings");
        switch (script)
        {
            case nameof(volumeGetter):
                o.AddComponent<volumeGetter>();
                break;
            case nameof(VolumeSaveController):
                // Sliders are assigned after the component is added but before the first frame, in
                // time for its start.
                var c = o.AddComponent<VolumeSaveController>();
                c.musicSlider = a.MusicSlider;
                c.soundSlider = a.SoundSlider;
                break;
            case nameof(VolumeSaveControll):
                o.AddComponent<VolumeSaveControll>().soundSlider = a.SoundSlider;
                break;
            case "mode scene":
                // As the mode scenes place them: the getter from the start, the sound slider on the hidden pause panel.
                o.AddComponent<volumeGetter>();
                a.Pause = s.CreateObject("pause panel");
                a.Pause.AddComponent<VolumeSaveControll>().soundSlider = a.SoundSlider;
                // Keeps the panel's script from starting with the scene; it starts when the panel
                // is first shown.
                a.Pause.SetActive(false);
                break;
        }
    };

    /// <summary>
    /// A null leaves the key out altogether, which is not the same as storing 0: a missing value
    /// falls back to full volume, a stored 0 is silence.
    /// </summary>
    private static PreferenceStore Stored(float? music, float? sound)
    {
        var p = PreferenceStore.InMemory();
        if (music is { } m) p.SetFloat(Keys.musicValue, m);
        if (sound is { } v) p.SetFloat(Keys.soundValue, v);
        return p;
    }

    // script, stored music, stored sound, sources' own volume, music after, sound after
    [Theory]
    [InlineData(nameof(volumeGetter), 0.5f, null, 0.8f, 0.4f, 0.8f)]
    [InlineData(nameof(VolumeSaveController), 0.5f, null, 0.8f, 0.5f, 1f)]
    [InlineData(nameof(volumeGetter), null, 0.5f, 0.8f, 0.8f, 0.4f)]
    [InlineData(nameof(VolumeSaveControll), 0.5f, 0.5f, 0.8f, 0.8f, 0.5f)]
    [InlineData(nameof(volumeGetter), 0.7f, 0f, 1f, 0.7f, 0f)]
    [InlineData(nameof(VolumeSaveController), 0.7f, 0f, 1f, 0.7f, 0f)]
    [InlineData(nameof(VolumeSaveControll), 0.7f, 0f, 1f, 1f, 0f)]
    [InlineData(nameof(VolumeSaveController), null, null, 0.3f, 1f, 1f)]
    public void The_stored_volumes_apply_to_the_active_tagged_sources_when_the_scene_starts(string script, float? music, float? sound, float own, float musicAfter, float soundAfter)
    {
        // volumeGetter multiplies: own volume 0.8 with 0.5 stored gives 0.4, and with nothing
        // stored stays 0.8. VolumeSaveController sets the stored value outright, 0.5 whatever the
        // source had, and 1 when nothing is stored, even for a source at 0.3. VolumeSaveControll
        // does the same for the sound alone and leaves the music at its own volume.
        var a = new Audio();
        using var host = FixtureGame.Host(Scene(a, own, script), Stored(music, sound));
        host.Frame();
        Assert.Equal(musicAfter, a.Music.Volume, 4);
        Assert.Equal(soundAfter, a.Sound.Volume, 4);
        // Compared without tolerance, because an untagged source must not be touched at all.
        Assert.Equal(own, a.Untagged.Volume);

        // A source hidden at the start is not in the lists, even once shown.
        using (host.Run.Enter()) a.HiddenMusic.Owner.SetActive(true);
        host.Frame();
        Assert.Equal(own, a.HiddenMusic.Volume);
    }

    [Fact]
    public void The_two_slider_panel_shows_the_stored_values_writes_nothing_at_start_and_stores_every_change()
    {
        var a = new Audio();
        var store = Stored(null, 0.25f);
        using var host = FixtureGame.Host(Scene(a, 1f, nameof(VolumeSaveController)), store);
        host.Frame();
        Assert.Equal((1f, 0.25f), (a.MusicSlider.Value, a.SoundSlider.Value));
        // Showing the default of 1 on the slider must not store it, or opening the panel would
        // turn "never chosen" into a choice.
        Assert.False(store.HasFloat(Keys.musicValue));

        // Setting the value is enough to run the slider's change handler, so the store and the
        // source are checked without another frame.
        using (host.Run.Enter()) a.MusicSlider.Value = 0.6f;
        Assert.Equal(0.6f, store.GetFloat(Keys.musicValue, 1f));
        Assert.Equal(0.6f, a.Music.Volume, 4);
        using (host.Run.Enter()) a.SoundSlider.Value = 0.1f;
        Assert.Equal(0.1f, store.GetFloat(Keys.soundValue, 1f));
        Assert.Equal(0.1f, a.Sound.Volume, 4);
        // Moving the sound slider must leave the music where its own slider put it.
        Assert.Equal(0.6f, a.Music.Volume, 4);
    }

    [Fact]
    public void In_a_mode_scene_the_getter_runs_first_and_the_pause_panels_sound_slider_takes_over_when_it_first_opens()
    {
        var a = new Audio();
        var store = Stored(0.5f, 0.5f);
        using var host = FixtureGame.Host(Scene(a, 0.8f, "mode scene"), store);
        host.Frame();
        // Each source is at 0.8 × 0.5 = 0.4 from the getter.
        Assert.Equal((0.4f, 0.4f), (a.Music.Volume, a.Sound.Volume));

        using (host.Run.Enter()) a.Pause.SetActive(true);
        host.Frame();
        Assert.Equal(0.5f, a.SoundSlider.Value);
        // The sound jumps from 0.4 to 0.5, because the panel's script sets the stored value
        // without the source's own 0.8; the music has no slider here and keeps the getter's 0.4.
        Assert.Equal((0.4f, 0.5f), (a.Music.Volume, a.Sound.Volume));

        // Its slider stores the sound value, which the menu's two-slider panel shows at its next start.
        using (host.Run.Enter()) a.SoundSlider.Value = 0.2f;
        Assert.Equal(0.2f, a.Sound.Volume, 4);
        // A second host on the same store stands for going back to the menu, so only the saved
        // value can link the two scenes.
        var b = new Audio();
        using var menu = FixtureGame.Host(Scene(b, 1f, nameof(VolumeSaveController)), store);
        menu.Frame();
        Assert.Equal(0.2f, b.SoundSlider.Value);
    }

    [Fact]
    public void The_menu_music_plays_at_the_stored_volume_before_the_settings_panel_is_ever_opened()
    {
        // The callback fills the preferences before the menu starts; set later, they would miss
        // the scripts' first reading.
        using var v = new MenuVisit(before: p => { p.SetFloat(Keys.musicValue, 0.3f); p.SetFloat(Keys.soundValue, 0f); });
        Assert.False(v.Menu.setting.ActiveSelf);
        Assert.Equal(0.3f, v.Menu.BG.Volume, 4);
        Assert.Equal(0f, v.Menu.button_sound.Volume);
        Assert.Equal(("menu_music", "click"), (v.Menu.BG.Clip, v.Menu.button_sound.Clip));
        Assert.Equal("music", v.Menu.BG.Owner.Tag);
        Assert.Equal("sound", v.Menu.button_sound.Owner.Tag);
    }
}
