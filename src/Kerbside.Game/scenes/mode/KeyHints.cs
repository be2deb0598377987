using Kerbside.Game.Menus;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Scenes.Mode;

/// <summary>
/// The words of an on-screen hint for a driving action ("C: high view"): the key bound to it, or the
/// pad's button once the player last used a pad, so that a hint never names a device the player is
/// not holding.
/// </summary>
public static class KeyHints
{
    public static string For(GameRun run, DriveAction action, string what)
    {
        var b = run.Get<DriveBindings>();
        if (run.Input.GamepadConnected && run.Input.LastUsed == InputDevice.Pad && b.PadFor(action) is { } pad)
            return $"{SettingsScreens.PadName(pad)}: {what}";
        var key = b.KeyFor(action, 0);
        return key == Key.None ? char.ToUpperInvariant(what[0]) + what[1..] : $"{SettingsScreens.KeyName(key)}: {what}";
    }
}
