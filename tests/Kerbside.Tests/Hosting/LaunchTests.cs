/*
 * Runs the game in a HeadlessHost and times the way from boot through the splash to the main menu.
 * The tests listen to the Loaded event and note the clock at each scene, so they measure from the
 * splash's own start and the time spent in boot does not count. One test changes the time scale,
 * another sends input during the splash.
 */
using Kerbside.Game;
using Kerbside.Platform.Hosting;

namespace Kerbside.Tests.Hosting;

public class LaunchTests
{
    /// <summary>
    /// The splash lasts 7 s of game time, so at half speed it takes 7 / 0.5 = 14 s of real time.
    /// </summary>
    [Theory]
    [InlineData(1.0, 7.0)]
    [InlineData(0.5, 14.0)]
    public void Launch_reaches_the_main_menu_seven_seconds_of_game_time_after_the_splash_starts(double scale, double realSeconds)
    {
        using var host = new HeadlessHost(new KerbsideGame());
        var loads = new List<(string Name, double Game, double Real)>();
        // Subscribed before Start, or the loading of boot would be missing from the list.
        host.Run.Scenes.Loaded += s => loads.Add((s.Name, host.Run.Clock.GameTime, host.Run.Clock.RealTime));
        host.Start();
        Assert.Equal("boot", host.Scene.Name);
        host.Run.Clock.TimeScale = (float)scale;
        host.RunUntil(() => host.Scene.Name == "mainmenu", 60 * 20);

        Assert.Equal(["boot", "splash", "mainmenu"], loads.Select(l => l.Name));
        var splash = loads[1];
        var menu = loads[2];
        // The menu may come up to one 60 Hz frame late, plus a little for rounding; the real-time
        // check below allows two frames.
        Assert.InRange(menu.Game - splash.Game, 7.0, 7.0 + 1 / 60.0 + 1e-6);
        Assert.InRange(menu.Real - splash.Real, realSeconds, realSeconds + 1 / 30.0);
    }

    [Fact]
    public void The_build_order_puts_boot_and_splash_first()
    {
        using var host = new HeadlessHost(new KerbsideGame());
        // Only the first six places are fixed, so scenes can be added after them.
        Assert.Equal(["boot", "splash", "mainmenu", "gameplay", "carparking", "cardrifting"], host.Run.Scenes.BuildOrder.Take(6));
    }

    /// <summary>What the player does 1 s into the splash, and how long after the splash's start the menu comes.</summary>
    [Theory]
    [InlineData("key Enter", 1.0)]
    [InlineData("key Space", 1.0)]
    [InlineData("click", 1.0)]
    [InlineData("pad A", 1.0)]
    [InlineData("key F12", 7.0)]   // the window's own keys (screenshot, full screen) leave the splash be
    [InlineData("key F11", 7.0)]
    [InlineData("nothing", 7.0)]
    public void Any_key_or_click_on_the_splash_goes_straight_to_the_menu(string input, double menuAfter)
    {
        using var host = new HeadlessHost(new KerbsideGame());
        double splashAt = 0, menuAt = 0;
        host.Run.Scenes.Loaded += s =>
        {
            if (s.Name == "splash") splashAt = host.Run.Clock.GameTime;
            if (s.Name == "mainmenu") menuAt = host.Run.Clock.GameTime;
        };
        host.Start();
        host.RunUntil(() => host.Scene.Name == "splash", 10);
        // The input comes 1 s into the splash, so a menu after 1.0 means that the input ended it,
        // and one after 7.0 that the splash ran its full time.
        host.RunGameSeconds(1.0);
        var parts = input.Split(' ');
        switch (parts[0])
        {
            case "key": host.Tap(Enum.Parse<Kerbside.Platform.Engine.Key>(parts[1])); break;
            case "click": host.Click(new System.Numerics.Vector2(640, 360)); break;
            case "pad":
                host.QueueInput(i => { i.SetGamepad(true); i.SetPadButton(Kerbside.Platform.Engine.PadButton.A, true); });
                host.QueueInput(i => i.SetPadButton(Kerbside.Platform.Engine.PadButton.A, false));
                host.RunFrames(2);
                break;
        }
        host.RunUntil(() => host.Scene.Name == "mainmenu", 60 * 10);
        // Three frames of slack leave room for the input to be taken in and the scene to be
        // loaded.
        Assert.InRange(menuAt - splashAt, menuAfter, menuAfter + 3 / 60.0 + 1e-6);
    }
}
