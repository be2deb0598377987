/*
 * Pairs the game's keys and pad buttons with raylib's codes in static tables built once, when the
 * class is first used. Build makes the key list, All exposes it for walking game key to raylib
 * code, and FromRaylib answers the opposite question from a dictionary derived from All. Pad
 * buttons have a table of their own and no reverse lookup.
 */
using Kerbside.Platform.Engine;
using Raylib_cs;

namespace Kerbside.Desktop;

/// <summary>The game's keys and pad buttons and raylib's names for them.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] All = Build();

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below All, or it would read
    /// null. ToDictionary throws on a repeated raylib code, which would make the whole class
    /// unusable, so each code may appear only once in Build.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> byRaylib = All.ToDictionary(p => p.Raylib, p => p.Key);

    /// <summary>The game's key for a raylib key code, if the game knows it.</summary>
    public static Key? FromRaylib(KeyboardKey k) => byRaylib.TryGetValue(k, out var key) ? key : null;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // Pairs by distance from the first letter, so both enums must keep A to Z consecutive:
        // Key.C is 2 past Key.A and gives KeyboardKey.A + 2.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        // These keys share no common run in the two enums, so each is paired by hand; one left out
        // makes FromRaylib return null.
        list.AddRange(
        [
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.PageUp, KeyboardKey.PageUp),
            (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.Delete, KeyboardKey.Delete),
        ]);
        return list.ToArray();
    }

    /// <summary>
    /// Face buttons pair by position, A being the lowest; raylib's Trigger1 names are the bumpers.
    /// </summary>
    public static readonly (PadButton Button, GamepadButton Raylib)[] Pad =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    ];
}
