/*
 * Checks how player settings travel between a PreferenceStore and the settings objects of a
 * running game. Each test builds a HeadlessHost over a store, on file where a restart is played
 * out and in memory elsewhere, then inspects the bindings, display and accessibility objects it
 * gets from host.Run. Stored values are put in before the host is constructed, and changes are
 * handed back with PlayerSettings.Save.
 */
using Kerbside.Game;
using Kerbside.Game.Progress;
using Kerbside.Platform.App;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Tests.Progress;

public class PlayerSettingsTests
{
    [Fact]
    public void Settings_persist_across_runs_under_keys_of_their_own()
    {
        using var dir = new TempDir();
        var path = dir.File("prefs.json");
        using (var first = new HeadlessHost(new KerbsideGame(), PreferenceStore.Open(path)))
        {
            var b = first.Run.Get<DriveBindings>();
            b.SetKey(DriveAction.Handbrake, 0, Key.B);
            // Clearing a binding is a choice too: it has to come back as null in the second run,
            // not as a missing value.
            b.SetPad(DriveAction.Hazard, null);
            b.SteeringSensitivity = 1.5f;
            first.Run.Get<DisplaySettings>().FrameCap = 60;
            first.Run.Get<AccessibilitySettings>().ColourBlindLights = true;
            PlayerSettings.Save(first.Run);
        }
        // The first host is disposed before the file is reopened, and the test itself never calls
        // Flush, so what is read here got to disk through Save or that disposal.
        var prefs = PreferenceStore.Open(path);
        Assert.DoesNotContain(prefs.Ints.Keys.Concat(prefs.Floats.Keys), k => !k.StartsWith(PlayerSettings.Prefix) && !IsGameKey(k));
        using var second = new HeadlessHost(new KerbsideGame(), prefs);
        var again = second.Run.Get<DriveBindings>();
        Assert.Equal(Key.B, again.KeyFor(DriveAction.Handbrake, 0));
        Assert.Null(again.PadFor(DriveAction.Hazard));
        Assert.Equal(1.5f, again.SteeringSensitivity);
        Assert.Equal(60, second.Run.Get<DisplaySettings>().FrameCap);
        Assert.True(second.Run.Get<AccessibilitySettings>().ColourBlindLights);
    }

    /// <summary>
    /// Reflects over the public constants of Keys, so a newly added constant is accepted without a
    /// change here. A constant that is not a string becomes null under "as" and matches no key.
    /// </summary>
    private static bool IsGameKey(string k) => typeof(Keys).GetFields().Any(f => f.IsLiteral && f.GetValue(null) as string == k);

    /// <summary>
    /// Each row spoils one key, yet all four defaults are checked every time, so a bad frame cap of
    /// 59 must neither be used nor disturb the bindings or VSync.
    /// </summary>
    [Theory]
    [InlineData("opt.key.Handbrake.0", 99999)]
    [InlineData("opt.pad.Handbrake", 77)]
    [InlineData("opt.frameCap", 59)]
    [InlineData("opt.vsync", 5)]
    public void A_stored_value_that_does_not_fit_falls_back_to_the_default(string key, int value)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(key, value);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        var b = host.Run.Get<DriveBindings>();
        Assert.Equal(Key.Space, b.KeyFor(DriveAction.Handbrake, 0));
        Assert.Equal(PadButton.A, b.PadFor(DriveAction.Handbrake));
        Assert.Equal(0, host.Run.Get<DisplaySettings>().FrameCap);
        Assert.True(host.Run.Get<DisplaySettings>().VSync);
    }

    /// <summary>
    /// A null row stores nothing. The 0 row shows that presence counts, not a non-zero value: 0 is
    /// a chosen Low, while 7 fits no quality and reads just like an absent key.
    /// </summary>
    [Theory]
    [InlineData(null, RenderQuality.High, false)]
    [InlineData(1, RenderQuality.Medium, true)]
    [InlineData(0, RenderQuality.Low, true)]
    [InlineData(7, RenderQuality.High, false)]
    public void The_quality_is_read_as_chosen_only_when_a_valid_one_is_stored(int? stored, RenderQuality quality, bool chosen)
    {
        var prefs = PreferenceStore.InMemory();
        if (stored is { } q) prefs.SetInt(PlayerSettings.QualityKey, q);
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        var d = host.Run.Get<DisplaySettings>();
        Assert.Equal((quality, chosen), (d.Quality, d.QualityChosen));
    }

    [Fact]
    public void A_quality_not_yet_chosen_is_not_stored_so_that_the_next_start_measures_the_machine()
    {
        var prefs = PreferenceStore.InMemory();
        using var host = new HeadlessHost(new KerbsideGame(), prefs);
        PlayerSettings.Save(host.Run);
        // HasInt is needed because GetInt gives 0 for an absent key, which is also what a stored
        // Low looks like.
        Assert.False(prefs.HasInt(PlayerSettings.QualityKey));
        var d = host.Run.Get<DisplaySettings>();
        d.Quality = RenderQuality.Medium;
        d.QualityChosen = true;
        PlayerSettings.Save(host.Run);
        Assert.Equal((int)RenderQuality.Medium, prefs.GetInt(PlayerSettings.QualityKey));
    }
}
