using System.Numerics;

namespace Kerbside.Platform.Engine;

// What a replay's recorder reads from the device state and its player writes back: the raw state of
// every key, button and axis, the pointer and the focus, as the host left them this frame.
public sealed partial class InputState
{
    internal const int TapeKeyCount = KeyCount;
    internal const int TapeButtonCount = ButtonCount;
    internal const int TapeAxisCount = 6;

    internal bool RawKey(int i) => down[i];

    /// <summary>A press event of key <paramref name="i"/> this frame that its going down does not already tell (it was down before, or is not down now).</summary>
    internal bool RawPressEventOverDown(int i) => pressedEvent[i] && !(down[i] && !prevDown[i]);
    internal void SetRawPressEvent(int i) => pressedEvent[i] = true;
    internal void SetRawKey(int i, bool isDown) => down[i] = isDown;
    internal bool RawButton(int i) => padDown[i];
    internal void SetRawButton(int i, bool isDown) => padDown[i] = isDown;
    internal float RawAxis(int i) => axes[i];
    internal void SetRawAxis(int i, float value) => axes[i] = value;
    internal bool HasPointer => hasPointer;
    internal Vector2 RawPointer => pointer;
}
