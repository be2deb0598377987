/*
 * Drives the UI system through a headless host, with scripted pointer and key input in place of a
 * real device. Each test builds the same small menu while its host starts, keeps the widgets it
 * gets back, queues or taps input, runs frames and then checks click counts or slider values.
 * Input only takes effect as frames run, so a test that queues entries must run enough frames
 * before it asserts. Places to press are taken from the widgets' own laid-out geometry, so the
 * tests don't repeat screen coordinates.
 */
using System.Numerics;
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.UI;

public class UiSystemTests
{
    /// <summary>
    /// The widgets a test needs to reach after the scene is built; the modal root panel isn't among
    /// them, since no test changes it.
    /// </summary>
    private sealed record MenuParts(Button A, Button B, Button Back, Slider S, Panel Cover);

    /// <summary>
    /// The three buttons stand 100 apart and are 60 high, so 40 units lie between neighbours and a
    /// click on one centre can't land on another. The order of their offsets is also the order the
    /// keyboard test walks down.
    /// </summary>
    private static MenuParts Menu(Scene s)
    {
        var root = s.CreateObject("menu");
        var panel = root.AddComponent<Panel>();
        panel.Size = new(1280, 720);
        panel.Modal = true;
        Button Make(string name, Vector2 at)
        {
            var b = s.CreateObject(name, root).AddComponent<Button>();
            b.Offset = at; b.Size = new(200, 60);
            return b;
        }
        var a = Make("a", new(0, -100));
        var b = Make("b", new(0, 0));
        // IsBack ties this button to Escape: the tests count its clicks when that key is pressed.
        var back = Make("back", new(0, 100)); back.IsBack = true;
        var slider = s.CreateObject("slider", root).AddComponent<Slider>();
        slider.Offset = new(0, 200); slider.Size = new(400, 30);
        // The cover is created outside the menu's root and switched off, so it stops no pointer
        // until a test activates it.
        var coverObj = s.CreateObject("cover");
        var cover = coverObj.AddComponent<Panel>();
        cover.Size = new(300, 300); cover.Anchor = new(0, 0); cover.Pivot = new(0, 0); cover.BlocksPointer = true;
        coverObj.SetActive(false);
        return new MenuParts(a, b, back, slider, cover);
    }

    [Fact]
    public void Presses_let_go_before_the_frame_began_each_count_once()
    {
        MenuParts m = null!;
        // The callback fills m while the host is being made, so the widgets can be used from the
        // next line on.
        using var host = FixtureGame.Host(s => m = Menu(s));
        int back = 0;
        m.Back.Clicked += () => back++;
        // The device's state says "up" every frame; only its events say a key went down and up between.
        for (int i = 0; i < 3; i++)
        {
            // The state is set to up and the press is noted separately, which is how a tap shorter
            // than a frame looks. Three taps make six queued entries, matched by the six frames
            // below.
            host.QueueInput(k => { k.SetKey(Key.Escape, false); k.NotePress(Key.Escape); });
            host.QueueInput(k => k.SetKey(Key.Escape, false));
        }
        bool pressed = false, down = false, released = false;
        for (int f = 0; f < 6; f++)
        {
            host.Frame();
            using (host.Run.Enter())
            {
                var input = host.Run.Input;
                // The first frame must report the key both pressed and down, although its state
                // said up; the second must report the release and no new press. Without that
                // split, quick taps would merge and back would end below 3.
                if (f == 0) (pressed, down) = (input.WasPressed(Key.Escape), input.IsDown(Key.Escape));
                if (f == 1) released = input.WasReleased(Key.Escape) && !input.WasPressed(Key.Escape);
            }
        }
        Assert.True(pressed && down && released);
        Assert.Equal(3, back);
    }

    [Fact]
    public void A_click_presses_the_button_under_the_pointer_and_a_blocking_panel_stops_it()
    {
        MenuParts m = null!;
        using var host = FixtureGame.Host(s => m = Menu(s));
        int a = 0, b = 0;
        m.A.Clicked += () => a++;
        m.B.Clicked += () => b++;
        host.Click(m.A.Center);
        Assert.Equal(1, a);
        // A button that is not interactable gets the same click on its centre, and its count must
        // stay at 0.
        m.B.Interactable = false;
        host.Click(m.B.Center);
        Assert.Equal(0, b);

        // Pressed on one button and released on another: no click.
        host.QueueInput(i => i.SetPointer(m.A.Center, true));
        // The press began on A, so letting go over Back must leave A's count at 1.
        host.QueueInput(i => i.SetPointer(m.Back.Center, false));
        host.RunFrames(2);
        Assert.Equal(1, a);

        m.Cover.Owner.SetActive(true);
        // Enlarged from 300 by 300 to the full 1280 by 720, so that it lies over A; the count
        // stays at 1 because the panel takes the pointer first.
        m.Cover.Size = new(1280, 720);
        host.Click(m.A.Center);
        Assert.Equal(1, a);
    }

    [Fact]
    public void Keyboard_moves_the_focus_presses_with_enter_and_goes_back_with_escape()
    {
        MenuParts m = null!;
        using var host = FixtureGame.Host(s => m = Menu(s));
        int a = 0, b = 0, back = 0;
        m.A.Clicked += () => a++;
        m.B.Clicked += () => b++;
        m.Back.Clicked += () => back++;
        host.Tap(Key.Down);      // first press focuses the top button
        host.Tap(Key.Down);      // then moves down
        host.Tap(Key.Enter);
        Assert.Equal((0, 1), (a, b));
        host.Tap(Key.Escape);
        Assert.Equal(1, back);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_reports_each_change()
    {
        MenuParts m = null!;
        using var host = FixtureGame.Host(s => m = Menu(s));
        var seen = new List<float>();
        m.S.ValueChanged += seen.Add;
        var (min, _) = m.S.Rect;
        var (from, to) = m.S.KnobTravel;
        // Turns a share of the knob's travel into an x position. The travel is used and not the
        // slider's rectangle, because the value follows the knob: 0.25 is a quarter of the way
        // from one end of the travel to the other.
        float At(float t) => from + (to - from) * t;
        host.QueueInput(i => i.SetPointer(new(At(0.25f), min.Y + 5), true));
        host.QueueInput(i => i.SetPointer(new(At(0.75f), min.Y + 5), true));
        host.QueueInput(i => i.SetPointer(new(At(0.75f), min.Y + 5), false));
        host.RunFrames(3);
        // Two changes from three entries: the release happens where the pointer already was, so it
        // reports nothing. Rounding to four places absorbs float error from the position and back.
        Assert.Equal([0.25f, 0.75f], seen.Select(v => MathF.Round(v, 4)));
        m.S.SetValueWithoutNotify(0.1f);
        Assert.Equal(2, seen.Count);
    }

    // the slider's value, where on its knob the pointer takes it (from the knob's centre, in radii)
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 0.8f)]
    [InlineData(0f, -0.8f)]
    [InlineData(0f, 0f)]
    public void A_sliders_knob_is_taken_where_it_is_drawn_at_either_end(float value, float onKnob)
    {
        MenuParts m = null!;
        using var host = FixtureGame.Host(s => m = Menu(s));
        m.S.SetValueWithoutNotify(value);
        var (from, to) = m.S.KnobTravel;
        // The knob's centre for this value: value 0 puts it at the start of the travel and value 1
        // at the end. With onKnob 0.8 the grab point then lies 0.8 of a radius beyond the end,
        // still on the drawn knob.
        var centre = new System.Numerics.Vector2(from + (to - from) * value, m.S.Center.Y);
        var grab = centre + new System.Numerics.Vector2(onKnob * m.S.KnobRadius, 0);
        host.Frame();
        using (host.Run.Enter()) Assert.Same(m.S, host.Run.Get<UiSystem>().HitTest(grab));
        host.QueueInput(i => i.SetPointer(grab, true));
        // Drawn to the middle of its travel, whichever end it started from.
        var middle = new System.Numerics.Vector2((from + to) / 2 + (grab.X - centre.X), grab.Y);
        // The pointer keeps its distance from the knob's centre, so the centre itself is aimed at
        // the middle and the value should be 0.5, give or take 0.05.
        host.QueueInput(i => i.SetPointer(middle, true));
        host.QueueInput(i => i.SetPointer(middle, false));
        host.RunFrames(3);
        Assert.Equal(0.5f, m.S.Value, 0.05f);
    }
}
