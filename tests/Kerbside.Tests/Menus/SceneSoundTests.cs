/*
 * Starts each of four scenes with the sound value at 0 and the music value at 1, lets it play for
 * two seconds and then inspects the audio sources found in it. A source must carry the music or
 * the sound tag, since a source in neither group would follow no slider. Active sources in the
 * sound group must then have volume 0. The preferences are filled before the host is built, so the
 * scene starts with them.
 */
using Kerbside.Game;
using Kerbside.Game.Levels;
using Kerbside.Game.Menus;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Audio;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Menus;

/// <summary>Every sound the game's scenes make is in the music or the sound group, and follows its slider.</summary>
public class SceneSoundTests
{
    public static IEnumerable<object[]> Scenes() =>
        [[SceneNames.MainMenu], [SceneNames.Gameplay], [SceneNames.CarParking], [SceneNames.CarDrifting]];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void With_the_sound_at_0_nothing_but_the_music_is_heard(string scene)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetFloat(Keys.soundValue, 0f);
        prefs.SetFloat(Keys.musicValue, 1f);
        prefs.SetInt(Keys.GamePlayFirstTime, 1);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Start(scene);
        host.Frame();
        using (host.Run.Enter())
        {
            // The patterns pass over a scene that lacks the component, so one test body serves all
            // four rows.
            if (host.Scene.FindOne<gameplay>() is { } g) g.skip();
            if (host.Scene.FindOne<cardrifting>() is { } d) d.skip();
        }
        host.RunGameSeconds(2.0);
        var sources = new List<AudioSource>();
        host.Scene.FindAll(sources);
        // Hidden sources are not excused here, unlike in the volume check below, because a wrong
        // tag would show only once they are switched on.
        var untagged = sources.Where(a => a.Owner.Tag is not (AudioTags.Music or AudioTags.Sound)).Select(a => $"{a.Owner.Name} ({a.Clip})").ToList();
        Assert.True(untagged.Count == 0, "in no group: " + string.Join(", ", untagged));
        var loud = sources.Where(a => a.Owner.ActiveInHierarchy && a.Owner.Tag == AudioTags.Sound && a.Volume > 0f).Select(a => $"{a.Owner.Name} ({a.Clip}) at {a.Volume}").ToList();
        Assert.True(loud.Count == 0, "heard at Sound 0: " + string.Join(", ", loud));
        if (scene != SceneNames.MainMenu)
        {
            // The car's engine runs, silently.
            var engine = host.Run.Get<VehicleSettings>().ActivePlayerCar!.EngineSound!;
            // Checked as well as the volume, since an engine that never started would also be
            // silent and prove nothing.
            Assert.True(engine.IsPlaying);
            Assert.Equal(0f, engine.Volume);
        }
    }
}
