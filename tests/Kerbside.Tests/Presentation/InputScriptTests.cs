/*
 * Checks InputScript, which parses timed text lines into pointer, key, screenshot and quit actions
 * and applies them to an InputState. The Play helper steps a script through numbered frames and
 * records what a game would see in each, so tests can assert on frame positions. Within a frame
 * the order matters: BeginFrame, then any device readings, then the script's Apply, then the
 * reads. Further tests cover parse errors and a script feeding a headless host.
 */
using System.Numerics;
using Kerbside.Desktop.Automation;
using Kerbside.Platform.Engine;

namespace Kerbside.Tests.Presentation;

public class InputScriptTests
{
    /// <summary>Plays a script frame by frame at 60 frames a second, as the window does.</summary>
    private static List<(bool Pressed, bool Released, Vector2 At, bool Enter)> Play(InputScript s, int frames, List<string>? shots = null, List<int>? quitAt = null)
    {
        var input = new InputState();
        var seen = new List<(bool, bool, Vector2, bool)>();
        // Frames count from 1, so entry i of the returned list is frame i + 1 at time (i + 1) /
        // 60. The quit list holds frame numbers instead, with no such shift.
        for (int f = 1; f <= frames; f++)
        {
            input.BeginFrame();
            var (sh, quit) = s.Apply(f / 60.0, input);
            shots?.AddRange(sh);
            if (quit) quitAt?.Add(f);
            seen.Add((input.PointerPressed, input.PointerReleased, input.PointerPosition, input.WasPressed(Key.Enter)));
        }
        return seen;
    }

    [Fact]
    public void A_click_presses_in_one_frame_and_releases_in_the_next_at_its_point()
    {
        var frames = Play(InputScript.Parse("0.5 click 100 200"), 40);
        int down = frames.FindIndex(f => f.Pressed);
        Assert.Equal(29, down); // frame 30 is t = 0.5 s
        Assert.True(frames[down + 1].Released);
        Assert.Equal(new Vector2(100, 200), frames[down].At);
        Assert.Single(frames, f => f.Pressed);
    }

    [Fact]
    public void A_drag_moves_the_held_pointer_from_start_to_end_then_lets_go()
    {
        var frames = Play(InputScript.Parse("0.1 drag 100 100 400 100 0.5"), 60);
        int down = frames.FindIndex(f => f.Pressed);
        int up = frames.FindIndex(f => f.Released);
        Assert.Equal(new Vector2(100, 100), frames[down].At);
        Assert.Equal(new Vector2(400, 100), frames[up].At);
        // Half a second at 60 frames a second is 30 frames; one frame either way is allowed for
        // rounding of the times.
        Assert.InRange(up - down, 29, 31);
        var xs = frames.Skip(down).Take(up - down).Select(f => f.At.X).ToList();
        Assert.Equal(xs.OrderBy(x => x), xs); // steadily to the right
        // A pointer that jumped from 100 to 400 would pass the ordering check above, so a position
        // between the two is required as well.
        Assert.Contains(xs, x => x is > 200 and < 300);
    }

    [Fact]
    public void Keys_screenshots_and_quit_happen_at_their_times_in_file_order()
    {
        var shots = new List<string>();
        var quits = new List<int>();
        // The quit line comes first in the text but last in time, which shows that actions run by
        // time. The two screenshots share a time, and there the order of the lines decides.
        var s = InputScript.Parse("""
            # comments and blank lines are fine

            1.0 quit
            0.25 press enter   # key names ignore case
            0.5 screenshot a.png
            0.5 screenshot b.png
            """);
        var frames = Play(s, 70, shots, quits);
        // 0.25 s is frame 15, which is entry 14 of the list.
        Assert.Equal(14, frames.FindIndex(f => f.Enter));
        Assert.Equal(["a.png", "b.png"], shots);
        // Frame 60 is t = 1.0 s. The run goes on to frame 70, so a quit reported again in later
        // frames would fail here.
        Assert.Equal([60], quits);
        Assert.True(s.Finished);
    }

    [Fact]
    public void A_held_key_stays_down_while_the_devices_are_read_afresh_each_frame()
    {
        var s = InputScript.Parse("0.1 hold Left\n0.5 release Left");
        var input = new InputState();
        var down = new List<int>();
        for (int f = 1; f <= 40; f++)
        {
            input.BeginFrame();
            input.SetKey(Key.Left, false); // what the keyboard says: not pressed
            // Has to follow the keyboard reading: the script's hold overrides the "not pressed"
            // just written, and must do so again in each frame.
            s.Apply(f / 60.0, input);
            if (input.IsDown(Key.Left)) down.Add(f);
        }
        // The hold begins at 0.1 s, frame 6, and the release comes at 0.5 s, frame 30. Frames 6 to
        // 29 are 24 frames, and in frame 30 the key is already up.
        Assert.Equal(Enumerable.Range(6, 24), down);
    }

    [Theory]
    [InlineData("click 1 2", "line 1: a line starts with a time")]
    [InlineData("-1 click 1 2", "line 1: a line starts with a time")]
    [InlineData("0.5", "line 1: an action follows")]
    [InlineData("0.5 tap 1 2", "unknown action 'tap'")]
    [InlineData("0.5 click 1", "'click' takes 2 arguments")]
    [InlineData("0.5 click 1 x", "'click' needs a number as argument 2")]
    [InlineData("0.5 press Enterr", "'press' needs a key name")]
    [InlineData("0.5 press None", "'press' needs a key name")]
    [InlineData("0.5 drag 1 2 3 4 0", "a drag lasts more than 0 seconds")]
    [InlineData("0.5 screenshot a.jpg", "PNG files")]
    [InlineData("# fine\n0.5 quit now", "line 2: 'quit' takes 0 arguments")]
    public void Mistakes_name_the_line_and_what_was_expected(string text, string message)
    {
        // The second argument is the script's name, which the message must start with, followed by
        // the line.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "demo.txt"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("demo.txt line", e.Message);
    }

    [Fact]
    public void A_script_plays_into_the_headless_host_as_into_the_window()
    {
        int clicks = 0, enters = 0;
        using var host = FixtureGame.Host(scene =>
        {
            var b = scene.CreateObject("button").AddComponent<Kerbside.Platform.UI.Button>();
            // Centred on (640, 360), the button spans 540 to 740 across and 310 to 410 down, so
            // the script's later click at (10, 10) misses it and only one click is counted.
            b.Size = new Vector2(200, 100);
            b.Clicked += () => clicks++;
            scene.CreateObject("keys").AddComponent<EnterCounter>().Pressed = () => enters++;
        });
        // The button sits at the canvas centre.
        var script = InputScript.Parse("0.2 click 640 360\n0.4 press Enter\n0.6 click 10 10\n");
        host.InputSource = input => script.Apply(host.Run.Clock.RealTime + host.FrameTime, input);
        host.RunFrames(60);
        Assert.Equal(1, clicks);
        Assert.Equal(1, enters);
        Assert.True(script.Finished);
    }

    private sealed class EnterCounter : Component
    {
        public Action Pressed = () => { };
        protected override void OnUpdate()
        {
            // WasPressed is true only in the frame the key goes down, so one press adds one to the
            // count however many frames run.
            if (Run.Input.WasPressed(Key.Enter)) Pressed();
        }
    }
}
