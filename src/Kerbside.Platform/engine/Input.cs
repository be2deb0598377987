using System.Numerics;

namespace Kerbside.Platform.Engine;

/// <summary>Keys the game knows, whatever device reports them. Key bindings are stored by these values: add new keys at the end only.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, PageUp, PageDown, Home, End, Delete,
}

/// <summary>Buttons of a gamepad. Bindings are stored by these values: add new buttons at the end only.</summary>
public enum PadButton
{
    A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight,
}

public enum PadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger }

/// <summary>The devices a player drives and works the menus with: the keyboard with the mouse, or a gamepad.</summary>
public enum InputDevice { KeyboardAndMouse, Pad }

/// <summary>
/// The state of the input devices for the current frame, filled by the host before the frame runs
/// (from the window's devices on the desktop, from a script in the headless host). The pointer is
/// in design-canvas units (1280 x 720), y down.
/// </summary>
public sealed partial class InputState
{
    private const int KeyCount = (int)Key.Delete + 1;
    private const int ButtonCount = (int)PadButton.DpadRight + 1;
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] prevDown = new bool[KeyCount];
    private readonly bool[] pressedEvent = new bool[KeyCount];
    private readonly bool[] padDown = new bool[ButtonCount];
    private readonly bool[] prevPadDown = new bool[ButtonCount];
    private readonly float[] axes = new float[6];
    private bool pointerDown, prevPointerDown;
    private Vector2 pointer, prevPointer;
    private bool hasPointer;

    /// <summary>Units of the "Mouse X" and "Mouse Y" axes per canvas unit of pointer movement.</summary>
    public float PointerAxisSensitivity { get; set; } = 0.1f;

    public Vector2 PointerPosition => pointer;
    public Vector2 PointerDelta => hasPointer ? pointer - prevPointer : Vector2.Zero;
    public bool PointerDown => pointerDown;
    public bool PointerPressed => pointerDown && !prevPointerDown;
    public bool PointerReleased => !pointerDown && prevPointerDown;
    public float Wheel { get; private set; }
    public bool GamepadConnected { get; private set; }
    public string GamepadName { get; private set; } = "";

    /// <summary>
    /// The device the player used last: a key or mouse button going down or the pointer moving, or a
    /// pad's button going down or a stick or trigger pushed past half way. The screen's key hints follow it.
    /// </summary>
    public InputDevice LastUsed { get; private set; }

    /// <summary>How far a stick or trigger must be pushed to count as the pad being used.</summary>
    public const float PadUseThreshold = 0.5f;

    /// <summary>True while the window has the focus (always in the headless host).</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The first key pressed this frame, or <see cref="Key.None"/> (a settings screen waiting for a key).</summary>
    public Key FirstPressedKey()
    {
        for (int i = 1; i < KeyCount; i++)
            if (WasPressed((Key)i)) return (Key)i;
        return Key.None;
    }

    /// <summary>The first pad button pressed this frame, if any.</summary>
    public PadButton? FirstPressedButton()
    {
        if (!GamepadConnected) return null;
        for (int i = 0; i < ButtonCount; i++)
            if (padDown[i] && !prevPadDown[i]) return (PadButton)i;
        return null;
    }

    public bool IsDown(Key k) => down[(int)k];
    /// <summary>True in the frame of a press, also of one whose release came before the frame began.</summary>
    public bool WasPressed(Key k) => pressedEvent[(int)k] || (down[(int)k] && !prevDown[(int)k]);
    public bool WasReleased(Key k) => !down[(int)k] && prevDown[(int)k];
    public bool IsDown(PadButton b) => GamepadConnected && padDown[(int)b];
    public bool WasPressed(PadButton b) => GamepadConnected && padDown[(int)b] && !prevPadDown[(int)b];
    public float Axis(PadAxis a) => GamepadConnected ? axes[(int)a] : 0f;

    /// <summary>
    /// The named axes of the platform: "Mouse X" and "Mouse Y" are the pointer's movement this frame
    /// (up is positive for "Mouse Y"), scaled by <see cref="PointerAxisSensitivity"/>.
    /// </summary>
    public float GetAxis(string name) => name switch
    {
        "Mouse X" => PointerDelta.X * PointerAxisSensitivity,
        "Mouse Y" => -PointerDelta.Y * PointerAxisSensitivity,
        _ => 0f,
    };

    /// <summary>Starts a new frame of device state: what was down stays down until the device says otherwise.</summary>
    public void BeginFrame()
    {
        Array.Copy(down, prevDown, KeyCount);
        Array.Clear(pressedEvent);
        Array.Copy(padDown, prevPadDown, ButtonCount);
        prevPointerDown = pointerDown;
        prevPointer = pointer;
        Wheel = 0;
        TypedText = "";
    }

    public void SetKey(Key k, bool isDown)
    {
        if (isDown && !down[(int)k]) LastUsed = InputDevice.KeyboardAndMouse;
        down[(int)k] = isDown;
    }

    /// <summary>
    /// A press of the key came from the device this frame (its event, not its state): it counts as
    /// pressed, and as down for this frame even when it was let go again before the frame began, so a
    /// tap shorter than a frame still drives, steers or works a button; it reads as released next frame.
    /// </summary>
    public void NotePress(Key k)
    {
        if (k == Key.None) return;
        LastUsed = InputDevice.KeyboardAndMouse;
        pressedEvent[(int)k] = true;
        down[(int)k] = true;
    }
    public void SetPointer(Vector2 position, bool isDown)
    {
        if (!hasPointer) { prevPointer = pointer = position; hasPointer = true; }
        if (position != pointer || (isDown && !pointerDown)) LastUsed = InputDevice.KeyboardAndMouse;
        pointer = position;
        pointerDown = isDown;
    }
    public void SetPointerButton(bool isDown) => pointerDown = isDown;
    public void SetWheel(float w) => Wheel = w;
    public void SetTypedText(string text) => TypedText = text;

    public void SetGamepad(bool connected, string name = "")
    {
        GamepadConnected = connected;
        GamepadName = connected ? name : "";
        if (!connected) { Array.Clear(padDown); Array.Clear(axes); }
    }

    public void SetPadButton(PadButton b, bool isDown)
    {
        if (isDown && !padDown[(int)b]) LastUsed = InputDevice.Pad;
        padDown[(int)b] = isDown;
    }

    public void SetPadAxis(PadAxis a, float value)
    {
        value = Math.Clamp(value, -1f, 1f);
        if (MathF.Abs(value) > PadUseThreshold) LastUsed = InputDevice.Pad;
        axes[(int)a] = value;
    }

    /// <summary>Lets go of every key, button and the pointer (focus lost, a script's end).</summary>
    public void ReleaseAll()
    {
        Array.Clear(down);
        Array.Clear(pressedEvent);
        Array.Clear(padDown);
        Array.Clear(axes);
        pointerDown = false;
    }
}
