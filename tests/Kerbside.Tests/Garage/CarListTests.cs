/*
 * Checks that the car list and the build settings are read strictly, and what happens to the game
 * when they are wrong. Most cases take the small valid list in Good, swap one piece of its text
 * and expect Parse to throw a ContentException with a one-line message. Build settings are
 * gentler: a bad address becomes a recorded problem and parsing goes on. The last test carries a
 * broken list into a scene build and follows the same message to the log.
 */
using Kerbside.Game.Content;
using Kerbside.Game.Scenes;
using Kerbside.Game.Scenes.Menu;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Hosting;

namespace Kerbside.Tests.Garage;

public class CarListTests
{
    /// <summary>
    /// The InlineData cases search this text literally, so a change to its spacing or values must
    /// be made in them too. Car A has no Character or Preset, which shows that both may be left
    /// out.
    /// </summary>
    private const string Good = """
        {"Cars": [
          {"Name": "A", "Price": 0, "OwnershipKey": "Own_A", "Model": 0, "Paint": "#ff0000"},
          {"Name": "B", "Price": 900, "OwnershipKey": "Own_B", "Model": 2, "Paint": "#00ff00",
           "Character": {"Mass": 1300, "Engine": 1.2, "Grip": 1.1}, "Preset": 1}
        ]}
        """;

    [Fact]
    public void The_shipped_car_list_has_three_different_cars_with_car_0_free_and_the_others_within_a_few_levels()
    {
        var cars = CarList.Load();
        Assert.Equal(3, cars.Count);
        // Cars may share a model or a paint, but not the same pair of them.
        Assert.Equal(3, cars.Cars.Select(c => (c.Model, c.Paint)).Distinct().Count());
        Assert.Equal(0, cars[0].Price);
        // A first completion pays at least 500, and a new player starts with 300.
        Assert.All(cars.Cars.Skip(1), c => Assert.InRange(c.Price, 1, 300 + 5 * 500));
        // A preset given in the list is kept, and one left out reads as 0.
        Assert.Equal(1, CarList.Parse(Good).Cars[1].Preset);
        Assert.Equal(0, CarList.Parse(Good).Cars[0].Preset);
    }

    // what to break in the good file, words the one line must contain
    [Theory]
    [InlineData("\"Price\": 900", "\"Price\": -1", "Cars[1] (B).Price -1 is negative")]
    [InlineData("\"Own_B\"", "\"Own_A\"", "\"Own_A\" is used by an earlier car")]
    [InlineData("\"Own_B\"", "\"UserMoney\"", "\"UserMoney\" is one of the game's own keys")]
    [InlineData("\"Own_B\"", "\"CurrentPlayer\"", "one of the game's own keys")]
    [InlineData("\"Own_B\"", "\"opt.quality\"", "\"opt.quality\" is in the game's own namespace \"opt.\"")]           // owning it would be a setting
    [InlineData("\"Own_B\"", "\"rec.carparking.0.best\"", "is in the game's own namespace \"rec.\"")]                   // or a record
    [InlineData("\"Own_B\"", "\"Own_B_with_a_name_far_too_long_to_be_a_key_of_the_store_carried_by_every_replay\"", "at most 64 characters")]
    [InlineData("\"#00ff00\"", "\"green\"", "Cars[1] (B).Paint")]
    [InlineData("\"Model\": 2", "\"Model\": 7", "Model 7 is not 0 to 3")]
    [InlineData("\"Preset\": 1", "\"Preset\": 3", "Preset 3 is not 0 to 2")]
    [InlineData("\"Mass\": 1300", "\"Mass\": 30", "Cars[1] (B).Character.Mass 30 is not 700 to 2500 kg")]
    [InlineData("\"Engine\": 1.2", "\"Engine\": 0", "Character.Engine 0 is not 0.5 to 2")]
    [InlineData("\"Grip\": 1.1", "\"Grip\": 9", "Character.Grip 9 is not 0.5 to 2")]
    [InlineData("\"Grip\": 1.1", "\"Grip\": 1.1, \"Turbo\": 2", "Turbo")]
    [InlineData("\"Name\": \"B\"", "\"Name\": \"\"", "Cars[1].Name is empty")]
    [InlineData("\"Price\": 900", "\"Price\": \"cheap\"", "$.Cars[1].Price")]
    [InlineData("\"#ff0000\"}", "\"#ff0000\", \"Colour\": 1}", "Colour")]
    [InlineData(", \"Preset\": 1", ", \"Turbo\": true", "Turbo")]
    [InlineData(", \"Paint\": \"#ff0000\"}", "}", "Paint")]
    public void A_broken_car_list_fails_with_one_line_naming_the_file_and_the_fault(string find, string replace, string expected)
    {
        // If the piece were not found, Replace would return the good list unchanged and the case
        // would fail for the wrong reason.
        Assert.Contains(find, Good);
        var e = Assert.Throws<ContentException>(() => CarList.Parse(Good.Replace(find, replace)));
        Assert.StartsWith("cars.json: ", e.Message);
        Assert.Contains(expected, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [InlineData("""{"Cars": []}""", "1 to 3 cars")]
    [InlineData("""{"Cars": [""", "cars.json: ")]
    public void An_empty_or_cut_off_list_fails_too(string text, string expected)
    {
        // The first text is valid JSON with too few cars, the second is not complete JSON; both
        // must come out as the same exception type, so callers need to catch only one.
        var e = Assert.Throws<ContentException>(() => CarList.Parse(text));
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("kerbside.example/games")]
    public void Build_settings_refuse_an_address_that_is_not_http_or_https_and_still_load(string address)
    {
        var text = """{"OutsidePages": {"MoreGames": "https://a.example/", "PrivacyPolicy": "https://a.example/p", "RateUs": "http://a.example/r", "BusGame": "ADDRESS"}}""".Replace("ADDRESS", address);
        var settings = BuildSettings.Parse(text);
        // Single also proves that the other three addresses, one of them plain http, raise no
        // problem. The bad one is quoted in the message and does not stop the parse.
        Assert.Equal($"build-settings.json: OutsidePages.BusGame \"{address}\" is not an http or https address; its button shows that the page is not available", Assert.Single(settings.Problems));
        Assert.False(BuildSettings.IsReal(settings.OutsidePages.BusGame, out _));
        Assert.NotNull(BuildSettings.Load());
    }

    [Fact]
    public void A_menu_whose_car_list_is_broken_is_refused_with_one_line_and_the_running_scene_stays()
    {
        // The broken list is parsed inside the scene's build lambda, so the exception is thrown
        // while the menu is being built and not while the host is set up.
        using var host = new HeadlessHost(new FixtureGame(
            ("splash", _ => { }
        ),
            ("mainmenu", s => MainMenuScene.Build(s, CarList.Parse(Good.Replace("\"Price\": 900", "\"Price\": -5")), BuildSettings.Load()))));
        host.Start("splash");
        using (host.Run.Enter()) host.Run.Scenes.Load("mainmenu");
        host.Frame();
        // A failed build must not cost the player the scene already running: the splash stays, and
        // the log gets a single error with the scene's name put before the parser's message.
        Assert.Equal("splash", host.Scene.Name);
        var line = Assert.Single(host.Run.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("Scene 'mainmenu' could not be built: cars.json: Cars[1] (B).Price -5 is negative", line.Text);
    }
}
