/*
 * Tests tyre effects at three scales. Stage gives bare skid marks and smoke, which the tests feed
 * by hand to check limits and fading. The drift test plays the real scene with the autopilot and
 * watches voice, smoke and marks together. The last test drives a rig car into a wall twice, at
 * different speeds, and compares the knocks and the sparks.
 */
using System.Numerics;
using Kerbside.Game;
using Kerbside.Game.Driving;
using Kerbside.Game.Effects;
using Kerbside.Game.Levels;
using Kerbside.Game.Progress;
using Kerbside.Game.Scenes;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Vehicle;
using Kerbside.Platform.Visuals;
using Kerbside.Tests.Physics;
using Kerbside.Tests.Replays;
using Kerbside.Tests.Vehicle;

namespace Kerbside.Tests.Effects;

/// <summary>
/// The tyres seen and heard: skid marks kept in a ring of bounded size, a bounded pool of smoke, and a
/// drift slide in the game's drift scene that marks the track, smokes and squeals at the sound volume.
/// </summary>
public class TyreTests
{
    private static (HeadlessHost Host, SkidMarks Marks, Particles Smoke) Stage()
    {
        SkidMarks marks = null!;
        Particles smoke = null!;
        var host = FixtureGame.Host(s =>
        {
            marks = s.CreateObject("marks").AddComponent<SkidMarks>();
            smoke = s.CreateObject("smoke").AddComponent<Particles>();
            smoke.Capacity = 40;
        });
        // One frame is run so that the components have started before a test feeds them.
        host.Frame();
        return (host, marks, smoke);
    }

    [Fact]
    public void The_marks_ring_keeps_the_newest_quads_up_to_its_cap_and_strips_up_to_theirs()
    {
        var (host, marks, _) = Stage();
        // Usings are disposed in reverse order, so the run's context is left before the host is
        // disposed.
        using var _h = host;
        using var _r = host.Run.Enter();
        int strip = marks.TakeStrip();
        int laid = SkidMarks.MaxQuads + 500;
        // The first point only opens the strip, and each later one adds a quad, so looping to i <=
        // laid gives laid + 1 points and exactly laid quads.
        for (int i = 0; i <= laid; i++) marks.Lay(strip, new Vector3(0, 0, i * 0.5f), Vector3.UnitY, Vector3.UnitX, 0.2f, 1f);
        Assert.Equal(SkidMarks.MaxQuads, marks.Count);
        // The newest quad ends at the last point laid, the oldest kept one starts the cap's length before it.
        Assert.Equal(laid * 0.5f, marks.Quad(marks.Count - 1)[2].Z, 3);
        // The ring has dropped the 500 oldest quads, so at half a metre each the first one kept
        // starts at z = 250. Quad(0) is the oldest and Quad(Count - 1) the newest; corner 0 lies
        // at a quad's start and corner 2 at its end.
        Assert.Equal((laid - SkidMarks.MaxQuads) * 0.5f, marks.Quad(0)[0].Z, 3);
        Assert.Equal(SkidMarks.Height, marks.Quad(0)[0].Y, 5);

        // Starts at 1 because one strip was taken above. Once the strips are used up, TakeStrip
        // answers -1 and does not throw.
        for (int i = 1; i < SkidMarks.MaxStrips; i++) Assert.True(marks.TakeStrip() >= 0);
        Assert.Equal(-1, marks.TakeStrip());
    }

    [Fact]
    public void A_strip_is_cut_where_the_tyre_grips_or_jumps_and_its_marks_fade_away()
    {
        var (host, marks, _) = Stage();
        using var _h = host;
        int strip;
        using (host.Run.Enter())
        {
            strip = marks.TakeStrip();
            for (int i = 0; i < 5; i++) marks.Lay(strip, new Vector3(0, 0, i), Vector3.UnitY, Vector3.UnitX, 0.2f, 1f);
            Assert.Equal(4, marks.Count);
            marks.Lift(strip);
            marks.Lay(strip, new Vector3(0, 0, 5), Vector3.UnitY, Vector3.UnitX, 0.2f, 1f); // starts afresh: no quad over the gap
            Assert.Equal(4, marks.Count);
            marks.Lay(strip, new Vector3(0, 0, 6), Vector3.UnitY, Vector3.UnitX, 0.2f, 1f);
            marks.Lay(strip, new Vector3(50, 0, 6), Vector3.UnitY, Vector3.UnitX, 0.2f, 1f); // a car set elsewhere
            // Four quads came from the first five points, and the fifth from z = 5 to z = 6.
            // Neither the point after Lift nor the 50 m jump added one.
            Assert.Equal(5, marks.Count);
            Assert.True(marks.Alpha(0, host.Run.Clock.GameTime) > 0.3f);
        }
        host.RunGameSeconds(marks.FadeSeconds + 0.1);
        // Alpha must be exactly zero once the fade time is over, not merely small.
        using (host.Run.Enter()) Assert.Equal(0f, marks.Alpha(0, host.Run.Clock.GameTime));
    }

    [Fact]
    public void The_smoke_pool_never_holds_more_than_its_capacity_and_each_puff_dies()
    {
        var (host, _, smoke) = Stage();
        using var _h = host;
        // All the puffs are offered at one instant, so none can die to make room and only the
        // first 40 are taken. Their lives run from 0.5 s in steps of 0.02 s to 1.28 s. After one
        // second some are gone and some are left, and after two none remain.
        int accepted = 0;
        using (host.Run.Enter())
            for (int i = 0; i < 100; i++)
                if (smoke.Emit(Vector3.Zero, Vector3.UnitX, 0.5f, 0.5f + i * 0.02f)) accepted++;
        Assert.Equal(smoke.Capacity, accepted);
        Assert.Equal(smoke.Capacity, smoke.Alive);
        host.RunGameSeconds(1.0);
        Assert.InRange(smoke.Alive, 1, smoke.Capacity - 1);
        var (position, size, age) = smoke.Get(0);
        // Emitted at size 0.5, so a larger size shows that the puff has grown.
        Assert.True(size > 0.5f && age is > 0f and < 1f);
        Assert.True(position.Y > 0f, "smoke rises");
        host.RunGameSeconds(1.0);
        Assert.Equal(0, smoke.Alive);
    }

    /// <summary>
    /// The zero case matters as well: the voice's level must still rise while the volume heard
    /// stays at nothing.
    /// </summary>
    public static TheoryData<float> SoundVolumes => new() { 1f, 0.5f, 0f };

    [Theory, MemberData(nameof(SoundVolumes))]
    public void A_drift_slide_marks_the_track_smokes_and_squeals_at_the_sound_volume(float soundVolume)
    {
        // The volume goes into the store before the host is made from it.
        var prefs = ReplayRuns.StoreFor(SceneNames.CarDrifting, 4);
        prefs.SetFloat(Keys.soundValue, soundVolume);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        host.Run.Get<AutopilotRequest>().Enabled = true;
        host.Start(SceneNames.CarDrifting);
        // The course's first slide comes about 18 s in, after the opening.
        float loudest = 0f, smokiest = 0;
        TyreVoice voice = null!;
        for (int f = 0; f < 60 * 25; f++)
        {
            host.Frame();
            using (host.Run.Enter())
            {
                voice = host.Run.Instance<ModeController>()!.Car.GetComponent<TyreVoice>()!;
                // The volume is checked at each new peak, so the formula is tested at several
                // levels on the way up. A level of 0.8 with the sound at half, for example, must
                // give 0.4 of SquealVolume.
                if (voice.Level > loudest)
                {
                    loudest = voice.Level;
                    Assert.True(voice.Squeal.IsPlaying);
                    Assert.Equal(voice.Level * TyreVoice.SquealVolume * soundVolume, voice.Squeal.Volume, 4);
                }
                smokiest = Math.Max(smokiest, host.Scene.FindByName("tyre smoke")!.GetComponent<Particles>()!.Alive);
            }
        }
        Assert.True(loudest > 0.3f, $"the squeal only reached {loudest:0.00}");
        Assert.True(smokiest > 10, $"only {smokiest} puffs of smoke at once");
        var marks = host.Scene.FindOne<SkidMarks>()!;
        Assert.True(marks.Count > 40, $"only {marks.Count} quads of skid marks");
        using (host.Run.Enter()) Assert.True(marks.Alpha(marks.Count - 1, host.Run.Clock.GameTime) > 0.2f);

        // A restart starts on a clean track.
        using (host.Run.Enter()) host.Run.Scenes.Load(SceneNames.CarDrifting);
        // The load is asked for inside the run and takes effect in the next frame, after which
        // host.Scene is the new scene.
        host.Frame();
        Assert.Equal(0, host.Scene.FindOne<SkidMarks>()!.Count);
    }

    [Fact]
    public void A_harder_hit_knocks_louder_and_throws_sparks()
    {
        (float Volume, int Sparks) Hit(float throttleSeconds)
        {
            // Each hit gets its own host, so the second starts with an unmoved car and no sparks
            // left over.
            using var host = CarRig.Host(extra: s =>
            {
                // The wall is 1 m deep and centred at z = 9, so its near face stands at 8.5,
                // across the car's way.
                Phys.Box(s, "wall", new Vector3(0, 1, 9), new Vector3(20, 2, 1), body: false);
                var sparks = s.CreateObject("sparks").AddComponent<Particles>();
                var car = s.FindByName("car")!;
                car.AddComponent<TyreTrail>().Sparks = sparks;
                var voice = car.AddComponent<TyreVoice>();
                voice.Squeal = s.CreateObject("squeal", car).AddComponent<Kerbside.Platform.Audio.AudioSource>();
                voice.Knock = s.CreateObject("knock", car).AddComponent<Kerbside.Platform.Audio.AudioSource>();
            });
            var car = CarRig.Car(host);
            var sparks = host.Scene.FindOne<Particles>()!;
            int most = 0;
            // Sparks die soon, so the peak is kept frame by frame; a count taken at the end could
            // miss them.
            CarRig.Drive(host, throttleSeconds, new DriveInput(1, 0, 0, false), () => most = Math.Max(most, sparks.Alive));
            // Throttle off for six seconds, so that a car given only a short push still has time
            // to roll into the wall.
            CarRig.Drive(host, 6, new DriveInput(0, 0, 0, false), () => most = Math.Max(most, sparks.Alive));
            var knock = car.GetComponent<TyreVoice>()!.Knock;
            // Without a knock the volume returned would say nothing about a hit, so both runs must
            // have had one.
            Assert.True(knock.PlayCount > 0, $"no knock after {throttleSeconds} s of throttle");
            return (knock.Volume, most);
        }
        var soft = Hit(0.8f);
        var hard = Hit(3f);
        Assert.True(hard.Volume > soft.Volume, $"a hard hit knocked at {hard.Volume:0.00}, a soft one at {soft.Volume:0.00}");
        // The soft hit is heard but throws no sparks, so sparks need a harder blow than the knock
        // does.
        Assert.Equal(0, soft.Sparks);
        Assert.True(hard.Sparks > 5, $"a hard hit threw {hard.Sparks} sparks");
    }
}
