/*
 * Plays short scripts of pad, key and pointer input into a running car park and reads the text of
 * the high view's hint afterwards. Each row's steps run in order, so the last device used decides
 * the expected text.
 */
using Kerbside.Platform.Engine;
using Kerbside.Platform.UI;

namespace Kerbside.Tests.Parking;

/// <summary>The on-screen key hint follows the device the player last used.</summary>
public class KeyHintTests
{
    // input steps of one frame each, what the high view's hint then says
    [Theory]
    [InlineData("", "C: high view")]
    [InlineData("pad A", "X: high view")]
    [InlineData("pad stick", "X: high view")]
    [InlineData("pad A, key W", "C: high view")]
    [InlineData("pad A, pointer", "C: high view")]
    [InlineData("pad A, unplug", "C: high view")]
    [InlineData("pad faint", "C: high view")]
    public void The_high_view_hint_names_the_pads_button_after_the_pad_was_used(string steps, string says)
    {
        using var run = ParkingRun.Start(0);
        // The pad is plugged in before any step, so the row without steps shows that a connected
        // but unused pad leaves the keyboard hint.
        run.Host.QueueInput(i => i.SetGamepad(true, "pad"));
        run.Settled();
        // Dropping empty entries turns "" into no steps at all, not one unknown step that would
        // throw.
        foreach (var step in steps.Split(", ", StringSplitOptions.RemoveEmptyEntries))
        {
            Action<InputState> down = step switch
            {
                "pad A" => i => i.SetPadButton(PadButton.A, true),
                "pad stick" => i => i.SetPadAxis(PadAxis.LeftX, -0.9f),
                "pad faint" => i => i.SetPadAxis(PadAxis.LeftX, 0.2f),
                "key W" => i => i.SetKey(Key.W, true),
                "pointer" => i => i.SetPointer(new(600, 300), true),
                "unplug" => i => i.SetGamepad(false),
                _ => throw new ArgumentException(step),
            };
            run.Host.QueueInput(down);
            // Buttons and keys are let go after each step, but a stick axis keeps its value.
            run.Host.QueueInput(i => { i.SetPadButton(PadButton.A, false); i.SetKey(Key.W, false); i.SetPointerButton(false); });
            run.Host.RunFrames(2);
        }
        Assert.Equal(says, run.Get(() => run.Host.Scene.FindByName("high view key")!.GetComponent<Label>()!.Text));
    }
}
