using Kerbside.Game.Lang;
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
    /// <summary>The name of what gives <paramref name="action"/> on the device in use, or nothing when it is unbound.</summary>
    public static string? Control(GameRun run, DriveAction action)
    {
        var b = run.Get<DriveBindings>();
        if (run.Input.GamepadConnected && run.Input.LastUsed == InputDevice.Pad && b.PadFor(action) is { } pad)
            return SettingsScreens.PadName(pad);
        var key = b.KeyFor(action, 0);
        return key == Key.None ? null : SettingsScreens.KeyName(key);
    }

    /// <summary>"C: high view" from the table's words for what the action does, alone and after its control.</summary>
    public static string For(string? control, string whatKey) =>
        control is null ? Texts.Get(whatKey + ".alone") : Texts.Format("hint.key", ("key", control), ("what", Texts.Get(whatKey)));
}
