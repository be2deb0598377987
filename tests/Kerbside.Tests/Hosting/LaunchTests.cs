using Kerbside.Game;
using Kerbside.Platform.Hosting;

namespace Kerbside.Tests.Hosting;

public class LaunchTests
{
    [Theory]
    [InlineData(1.0, 7.0)]
    [InlineData(0.5, 14.0)]
    public void Launch_reaches_the_main_menu_seven_seconds_of_game_time_after_the_splash_starts(double scale, double realSeconds)
    {
        using var host = new HeadlessHost(new KerbsideGame());
        var loads = new List<(string Name, double Game, double Real)>();
        host.Run.Scenes.Loaded += s => loads.Add((s.Name, host.Run.Clock.GameTime, host.Run.Clock.RealTime));
        host.Start();
        Assert.Equal("boot", host.Scene.Name);
        host.Run.Clock.TimeScale = (float)scale;
        host.RunUntil(() => host.Scene.Name == "mainmenu", 60 * 20);

        Assert.Equal(["boot", "splash", "mainmenu"], loads.Select(l => l.Name));
        var splash = loads[1];
        var menu = loads[2];
        Assert.InRange(menu.Game - splash.Game, 7.0, 7.0 + 1 / 60.0 + 1e-6);
        Assert.InRange(menu.Real - splash.Real, realSeconds, realSeconds + 1 / 30.0);
    }

    [Fact]
    public void The_build_order_puts_boot_and_splash_first()
    {
        using var host = new HeadlessHost(new KerbsideGame());
        Assert.Equal(["boot", "splash", "mainmenu", "gameplay", "carparking", "cardrifting"], host.Run.Scenes.BuildOrder.Take(6));
    }
}
