using System.Numerics;
using Kerbside.Desktop.UI;
using Kerbside.Platform.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

public sealed partial class DesktopHost
{
    private bool scriptQuit;
    private bool pointerSwallowed;
    private readonly HashSet<Key> swallowedKeys = new();
    private bool wasFocused = true;
    private bool padConnected;
    private readonly QuickClicks quickClicks;

    protected override void PollInput(InputState input)
    {
        var canvas = Canvas.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool focused = Raylib.IsWindowFocused();
        input.Focused = focused;
        if (!focused && wasFocused) input.ReleaseAll();
        wasFocused = focused;

        foreach (var (key, rl) in KeyMap.All) input.SetKey(key, focused && Raylib.IsKeyDown(rl));
        KeyPresses(input, focused);
        var m = Raylib.GetMousePosition();
        input.SetPointer(canvas.ToCanvas(new Vector2(m.X, m.Y)), focused && PointerButton());
        input.SetWheel(Raylib.GetMouseWheelMove());
        input.SetTypedText(TypedText());
        PollGamepad(input);

        if (script is not null)
        {
            var (shots, quit) = script.Apply(Run.Clock.RealTime + FixedFrameSeconds, input);
            pendingShots.AddRange(shots);
            scriptQuit |= quit;
        }
        WindowKeys(input);
        ApplyDisplay();
        ShieldInterstitial(input);
    }

    private readonly int[] pendingPresses = new int[Enum.GetValues<Key>().Length];
    private int pendingClicks;
    private bool buttonSeenDown, clickShown;

    /// <summary>
    /// Presses come as events from raylib's key queue, so a key pressed and let go between two frames
    /// still counts; a key pressed twice between frames counts twice, the second press a frame later.
    /// </summary>
    private void KeyPresses(InputState input, bool focused)
    {
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (focused && KeyMap.FromRaylib((KeyboardKey)code) is { } k && k != Key.None) pendingPresses[(int)k]++;
        for (int i = 1; i < pendingPresses.Length; i++)
        {
            if (pendingPresses[i] == 0) continue;
            pendingPresses[i]--;
            if (focused) input.NotePress((Key)i);
            else pendingPresses[i] = 0;
        }
    }

    /// <summary>
    /// The left button as the game sees it: its state, and a click that was pressed and released between
    /// two frames shown as down for one frame (then up for at least one), so that every click is a click.
    /// </summary>
    private bool PointerButton()
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A release the window layer kept: a whole click, unless it ends a press the game saw.
        if (quickClicks.TakeRelease() && !buttonSeenDown && !down) pendingClicks++;
        buttonSeenDown = down;
        if (down) { clickShown = false; return true; }
        if (pendingClicks > 0 && !clickShown)
        {
            pendingClicks--;
            clickShown = true;
            return true;
        }
        clickShown = false;
        return false;
    }

    private static string TypedText()
    {
        Span<char> buf = stackalloc char[32];
        int n = 0;
        for (int c = Raylib.GetCharPressed(); c > 0 && n < buf.Length - 1; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127) n += new System.Text.Rune(c).EncodeToUtf16(buf[n..]);
        return new string(buf[..n]);
    }

    private void PollGamepad(InputState input)
    {
        bool available = Raylib.IsGamepadAvailable(0);
        if (available != padConnected)
        {
            padConnected = available;
            Run.Log.Info(available ? $"input: gamepad connected: {Raylib.GetGamepadName_(0)}" : "input: gamepad disconnected");
        }
        if (!available) { input.SetGamepad(false); return; }
        input.SetGamepad(true, Raylib.GetGamepadName_(0));
        foreach (var (b, rl) in KeyMap.Pad) input.SetPadButton(b, Raylib.IsGamepadButtonDown(0, rl));
        input.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        input.SetPadAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.SetPadAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX));
        input.SetPadAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        // Triggers come as −1 (released) to 1 (pulled); the game reads 0 to 1.
        input.SetPadAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2);
        input.SetPadAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2);
    }

    /// <summary>
    /// While the full-screen card shows it takes the pointer and the confirm and back keys: a click or
    /// one of those keys closes it, and nothing beneath sees them until they are let go.
    /// </summary>
    private void ShieldInterstitial(InputState input)
    {
        var ads = Run.Ads;
        if (ads.InterstitialShowing)
        {
            bool close = input.PointerPressed;
            foreach (var k in CardKeys)
                if (input.WasPressed(k)) { close = true; swallowedKeys.Add(k); }
            if (input.WasPressed(PadButton.A) || input.WasPressed(PadButton.B)) close = true;
            if (close) ads.CloseInterstitial();
            pointerSwallowed = true;
        }
        if (pointerSwallowed)
        {
            if (input.PointerDown || ads.InterstitialShowing) input.SetPointerButton(false);
            else pointerSwallowed = false;
        }
        foreach (var k in CardKeys)
            if (swallowedKeys.Contains(k))
            {
                if (input.IsDown(k) || ads.InterstitialShowing) input.SetKey(k, false);
                else swallowedKeys.Remove(k);
            }
    }

    private static readonly Key[] CardKeys = [Key.Enter, Key.Space, Key.Escape];
}
