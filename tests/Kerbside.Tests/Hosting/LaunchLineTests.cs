/*
 * Two tables of named cases start the built game as a process, and two further tests call the
 * display probe directly. Each theory passes only a case's name; the test looks the case up and
 * gives it to Run, which makes a temporary folder, calls Prepare, starts the game, then checks the
 * exit code, Says, Output and After in that order. The two probe tests use a made-up environment
 * and a made-up way of opening a display, so they start no game and need no X server.
 */
using static Kerbside.Tests.Hosting.CommandLineRuns;

namespace Kerbside.Tests.Hosting;

/// <summary>Command-line mistakes and the automation options, headless, run as the built game.</summary>
public class OptionLaunchTests
{
    /// <summary>
    /// Listed in Says by cases whose command line is refused with exit code 2. It is matched as a
    /// part of the output, so the text after it is free to change.
    /// </summary>
    private const string Usage = "usage: Kerbside.Desktop [options]";

    /// <summary>
    /// Recorded only when the tampered case's Prepare first reads Value: listing the case names, or
    /// running another case alone, does not pay for playing a whole level.
    /// </summary>
    private static readonly Lazy<Platform.Replays.Replay> TamperedRun = new(() => Replays.ReplayRuns.Autopilot(Game.Scenes.SceneNames.CarParking, 1));

    /// <summary>
    /// Run replaces "{dir}" in Args, Env and Says, but Prepare and After receive the real path,
    /// which is why the script case replaces it in its own text. Says entries are matched as parts
    /// of the output: "scene: problem at 7." accepts 7.0 as well as 7.35. The tampered replay turns
    /// the steering round for steps 201 to 259 only. The two "levelfail" volumes of the lint case
    /// are 4 by 4 and set 1 apart on both axes, so they share a 3 by 3 area.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["an unknown scene"] = new(["--headless", "--prefs", "{dir}/p.json", "--scene", "nosuch"], 2, ["unknown scene 'nosuch'; scenes: mainmenu", Usage]),
        ["a level out of range"] = new(["--headless", "--prefs", "{dir}/p.json", "--scene", "gameplay", "--level", "99"], 2, ["gameplay has levels 0 to 9", Usage]),
        ["a run of 1e12 seconds"] = new(["--headless", "--seconds", "1e12"], 2, ["--seconds needs a number of seconds, 0 to 86400", Usage]),
        ["an option twice"] = new(["--headless", "--seconds", "1", "--seconds", "2"], 2, ["--seconds is given twice", Usage]),
        ["frames, headless"] = new(["--headless", "--prefs", "{dir}/p.json", "--frames", "30"], 0, ["scene: splash at "],
            After: dir => Assert.False(File.Exists(Path.Combine(dir, "p.json")))),
        ["a script, headless"] = new(["--headless", "--prefs", "{dir}/p.json", "--script", "{dir}/drive.txt"], 0,
            ["info: script: screenshot lines are skipped in a headless run", "scene: splash at "],
            Prepare: dir => File.WriteAllText(Path.Combine(dir, "drive.txt"), "0.2 screenshot {dir}/shot.png\n0.5 press Enter\n1 quit\n".Replace("{dir}", dir)),
            After: dir => Assert.False(File.Exists(Path.Combine(dir, "shot.png")))),
        ["a damaged content file in play"] = new(["--headless", "--prefs", "{dir}/p.json", "--seconds", "9"], 1,
            ["scene: problem at 7.", "error: Scene 'mainmenu' could not be built: cars.json: a value of the wrong type", "(line "],
            Env: new() { ["KERBSIDE_CONTENT"] = "{dir}/content" }, Prepare: dir => SpoilCopy(dir, "cars.json", "\"Price\": 1000", "\"Price\": \"cheap\"")),
        ["a damaged level at the start"] = new(["--headless", "--prefs", "{dir}/p.json", "--scene", "carparking"], 1,
            ["error: the scene could not be started: parking/carpark-0.json"],
            Env: new() { ["KERBSIDE_CONTENT"] = "{dir}/content" }, Prepare: dir => SpoilCopy(dir, "parking/carpark-0.json", "\"kind\": \"ground\",", "")),
        // Names far longer than any path: said as such, never printed whole.
        ["a --prefs path of 100,000 characters"] = new(["--headless", "--prefs", new string('p', 100_000)], 2,
            ["--prefs takes a path of at most 4096 characters; the one given has 100000", Usage], Output: o => Assert.True(o.Length < 4000, $"{o.Length} characters of output")),
        ["a --replay path of 100,000 characters"] = new(["--headless", "--replay", "/tmp/" + new string('r', 100_000)], 2,
            ["--replay takes a path of at most 4096 characters"], Output: o => Assert.True(o.Length < 4000, $"{o.Length} characters of output")),
        ["an unknown option of 100,000 characters"] = new(["--" + new string('x', 100_000)], 2,
            ["unknown option '--xxxx"], Output: o => Assert.True(o.Length < 4000, $"{o.Length} characters of output")),
        // A replay changed after it was recorded, its checksum made right again: the file, not the build, is what differs.
        ["a tampered replay"] = new(["--headless", "--replay", "{dir}/run.kbr", "--prefs", "{dir}/p.json"], 1,
            ["Kerbside: the replay {dir}/run.kbr does not play back the same: "],
            Prepare: dir => File.WriteAllBytes(Path.Combine(dir, "run.kbr"), Platform.Replays.ReplayFile.ToBytes(Replays.ReplayRuns.WithSteps(TamperedRun.Value,
                (step, input) => step > 200 && step < 260 ? input with { Steer = -input.Steer } : input))),
            Output: o => Assert.DoesNotContain("simulation differs", o)),
        // The lint's world checks run from the command line: a level author needs no test suite.
        ["--check-content on a level with a world fault"] = new(["--check-content"], 1,
            ["carparking level 0: volumes: two \"levelfail\" volumes lie over each other", "content: 1 problem(s)"],
            Env: new() { ["KERBSIDE_CONTENT"] = "{dir}/content" }, Prepare: dir => SpoilCopy(dir, "parking/carpark-0.json", "\"kind\": \"arrow\", \"at\": [0, 9], \"yaw\": 0 },",
                "\"kind\": \"arrow\", \"at\": [0, 9], \"yaw\": 0 }, { \"kind\": \"volume\", \"tag\": \"levelfail\", \"at\": [20, 50], \"size\": [4, 4] }, { \"kind\": \"volume\", \"tag\": \"levelfail\", \"at\": [21, 51], \"size\": [4, 4] },")),
    };

    /// <summary>
    /// Hands xUnit plain strings rather than the Case records, whose delegates it could not
    /// serialise; each name then shows as a test of its own.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public Task A_command_line_ends_with_one_clear_line_and_its_code(string name) => Run(Cases[name]);

    /// <summary>
    /// Copies the whole content folder to "content" under the case's folder and changes one file
    /// there. The game reads the copy only if the case also sets KERBSIDE_CONTENT to it. The
    /// replacement applies to each occurrence of the text, not just the first.
    /// </summary>
    internal static void SpoilCopy(string dir, string file, string from, string to)
    {
        var content = Path.Combine(dir, "content");
        // The copy comes before the edit because the source folder is shared: changing it in place
        // would spoil the content for other tests.
        Content.BrokenContentTests.CopyTree(Content.BrokenContentTests.ContentDir, content);
        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        // Replace does nothing when the text is absent. Without this check, a reworded content
        // file would leave the copy undamaged, and the case would fail later on its exit code with
        // no hint of the cause.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }
}

/// <summary>An environment the game cannot use as it is: a display that does not answer, a home that is not absolute, a store that is no file.</summary>
public class EnvironmentLaunchTests
{
    /// <summary>A display number no X server on this machine holds (an X server on it would answer).</summary>
    private static readonly string NoServer = FreeDisplay();

    /// <summary>
    /// Takes a number as free when it has neither a lock file nor a socket under /tmp, the two
    /// traces an X server leaves. With /tmp/.X471-lock present and nothing for 472, the result is
    /// ":472".
    /// </summary>
    private static string FreeDisplay()
    {
        // Starts far above the low numbers that desktop sessions usually take, and tries 471 to
        // 998.
        for (int n = 471; n < 999; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return $":{n}";
        // Reached only when all 528 numbers tried have a lock or a socket.
        return ":999";
    }

    /// <summary>
    /// NoServer must stay declared above this table: static initialisers run in text order, and a
    /// null NoServer would remove DISPLAY instead of setting it. A null in Env drops a variable
    /// inherited from the developer's session. Env is applied after Start's own settings, so a case
    /// can override XDG_DATA_HOME; the relative HOME case does not, and so finds its lock file
    /// under "data". The codes follow the harm: 1 when no window can open, 2 when a replay or
    /// script is refused, 0 when only the store or a home folder is unusable.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["DISPLAY=bogus"] = new(["--prefs", "{dir}/p.json", "--frames", "2"], 1, ["error: the display 'bogus' (DISPLAY) cannot be opened"],
            Env: new() { ["DISPLAY"] = "bogus" }),
        ["a display with no server"] = new(["--prefs", "{dir}/p.json", "--frames", "2"], 1, [$"error: the display '{NoServer}' (DISPLAY) cannot be opened"],
            Env: new() { ["DISPLAY"] = NoServer }),
        ["Wayland without X"] = new(["--prefs", "{dir}/p.json", "--frames", "2"], 1, ["WAYLAND_DISPLAY is set but DISPLAY is not"],
            Env: new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-9" }),
        ["no display"] = new(["--prefs", "{dir}/p.json", "--frames", "2"], 1, ["no display found (DISPLAY and WAYLAND_DISPLAY are unset)"],
            Env: new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }),
        ["a relative HOME"] = new(["--headless", "--seconds", "0"], 0, ["warning: HOME ('rel') is not an absolute folder; the game uses the account's home folder /"],
            Env: new() { ["HOME"] = "rel" }, After: dir => Assert.True(File.Exists(Path.Combine(dir, "data", "kerbside", "prefs.json.lock")))),
        ["the store is /dev/null"] = new(["--headless", "--seconds", "0", "--prefs", "/dev/null"], 0, ["error: Preferences file /dev/null is a device, not a regular file"]),
        ["the store is a FIFO"] = new(["--headless", "--seconds", "1", "--prefs", "{dir}/fifo"], 0, ["is a FIFO (named pipe), not a regular file"],
            Prepare: dir => Progress.StoreFolder.MakeFifo(Path.Combine(dir, "fifo"))),
        ["the store's folder is a file"] = new(["--headless", "--seconds", "9", "--prefs", "{dir}/afile/prefs.json"], 0,
            ["error: Preferences file {dir}/afile/prefs.json cannot be kept: {dir}/afile is a file, not a folder; the game saves nothing this run"],
            Prepare: dir => File.WriteAllText(Path.Combine(dir, "afile"), "mine"),
            Output: o => Assert.Single(o.Split("afile is a file").Skip(1)), // said once, whole
            After: dir => Assert.Equal("mine", File.ReadAllText(Path.Combine(dir, "afile")))),
        ["a relative XDG_DATA_HOME"] = new(["--headless", "--seconds", "0"], 0,
            ["warning: XDG_DATA_HOME ('rel') is not an absolute folder, so the game ignores it (as the XDG rules ask) and uses {dir}/home/.local/share."],
            Env: new() { ["XDG_DATA_HOME"] = "rel", ["HOME"] = "{dir}/home" }, Prepare: dir => Directory.CreateDirectory(Path.Combine(dir, "home")),
            After: dir => Assert.True(File.Exists(Path.Combine(dir, "home", ".local", "share", "kerbside", "prefs.json.lock")))),
        // Devices and FIFOs given as files are refused before they are opened: a device never ends, a FIFO waits for ever.
        ["--replay /dev/urandom"] = new(["--headless", "--replay", "/dev/urandom", "--prefs", "{dir}/p.json"], 2, ["Kerbside: the replay /dev/urandom was refused: it is a device, not a file"]),
        ["--script /dev/zero"] = new(["--headless", "--script", "/dev/zero", "--prefs", "{dir}/p.json"], 2, ["Kerbside: the script /dev/zero cannot be used: it is a device, not a file"]),
        ["--replay a FIFO"] = new(["--headless", "--replay", "{dir}/fifo", "--prefs", "{dir}/p.json"], 2, ["was refused: it is a FIFO (named pipe), not a file"],
            Prepare: dir => Progress.StoreFolder.MakeFifo(Path.Combine(dir, "fifo"))),
        ["--script a FIFO"] = new(["--headless", "--script", "{dir}/fifo", "--prefs", "{dir}/p.json"], 2, ["cannot be used: it is a FIFO (named pipe), not a file"],
            Prepare: dir => Progress.StoreFolder.MakeFifo(Path.Combine(dir, "fifo"))),
        ["a damaged store, told on the terminal and in the log"] = new(["--headless", "--seconds", "0", "--prefs", "{dir}/p.json"], 0,
            ["error: Preferences file ", "p.json is damaged (not valid JSON); kept it as "],
            Prepare: dir => File.WriteAllText(Path.Combine(dir, "p.json"), "{ not json"),
            After: dir => Assert.Contains("is damaged (not valid JSON)", File.ReadAllText(Path.Combine(dir, "state", "kerbside", "kerbside.log")))),
    };

    /// <summary>
    /// Reading Cases here runs the class's static initialisers, FreeDisplay among them, so the
    /// display number is already chosen when the tests are listed.
    /// </summary>
    public static TheoryData<string> Names() => new(Cases.Keys);

    /// <summary>
    /// The cases rely on /dev files, FIFOs and X sockets. SupportedOSPlatform only informs the
    /// compiler's platform analysis; it skips nothing at run time.
    /// </summary>
    [LinuxTheory("X displays, FIFOs and HOME as Linux has them")]
    [MemberData(nameof(Names))]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public Task An_unusable_environment_ends_with_one_clear_line_and_its_code(string name) => Run(Cases[name]);

    /// <summary>
    /// The columns are DISPLAY, WAYLAND_DISPLAY and a part of the expected message, where null
    /// means no problem. An empty DISPLAY must count as unset: it gives "no display found", not a
    /// display named '' that cannot be opened.
    /// </summary>
    [Theory]
    [InlineData(null, null, "no display found")]
    [InlineData(null, "wayland-0", "needs X (Xwayland)")]
    [InlineData("", null, "no display found")]
    [InlineData(":5", null, "the display ':5' (DISPLAY) cannot be opened")]
    [InlineData(":0", null, null)]
    public void The_display_is_asked_before_the_window_opens(string? display, string? wayland, string? says)
    {
        // The first function stands in for the environment, the second for opening a display, and
        // only ":0" opens. So ":5" must give the message, and ":0" must give null.
        var problem = Desktop.DisplayProbe.Problem(k => k switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null }, d => d == ":0");
        if (says is null) Assert.Null(problem);
        else Assert.Contains(says, problem);
    }

    /// <summary>
    /// Checks the probe's time limit with an opener that blocks. A probe that waited for the opener
    /// without a limit would hang this test, because the answer is set only after Problem has
    /// returned.
    /// </summary>
    [Fact]
    public void A_display_that_never_answers_is_given_up_after_its_wait()
    {
        // The display answers only once the test has its verdict: the probe must not wait for it.
        var answers = new TaskCompletionSource<bool>();
        try
        {
            // Reading Result blocks whichever thread runs the opener, so a verdict can come only
            // from the 50 millisecond wait running out.
            var problem = Desktop.DisplayProbe.Problem(k => k == "DISPLAY" ? "far.away:0" : null, _ => answers.Task.Result, TimeSpan.FromMilliseconds(50));
            Assert.Contains("the display 'far.away:0' (DISPLAY) does not answer", problem);
        }
        finally
        {
            // In a finally so that the blocked opener is released even when the assertion fails;
            // otherwise its thread would stay stuck for the rest of the test run.
            answers.SetResult(true);
        }
    }
}
