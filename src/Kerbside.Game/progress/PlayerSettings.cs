using Kerbside.Platform.App;
using Kerbside.Platform.Engine;
using Kerbside.Platform.Prefs;
using Kerbside.Platform.Vehicle;

namespace Kerbside.Game.Progress;

/// <summary>
/// The settings beyond the volumes and the control scheme — key bindings, steering sensitivity, the
/// stick's dead zone, display and accessibility — kept in the preference store under keys of the game's
/// own ("opt." ...), none of which is a key the progress rules use. A stored value that does not fit
/// (an unknown key code, an out-of-range number) falls back to the default.
/// </summary>
public static class PlayerSettings
{
    public const string Prefix = "opt.";
    public const string SensitivityKey = "opt.steerSensitivity";
    public const string DeadZoneKey = "opt.stickDeadZone";
    public const string FullscreenKey = "opt.fullscreen";
    public const string VSyncKey = "opt.vsync";
    public const string FrameCapKey = "opt.frameCap";
    public const string ColourBlindKey = "opt.colourBlindLights";
    public const string FocusPauseKey = "opt.pauseOnFocusLoss";
    public const string QualityKey = "opt.quality";

    /// <summary>The ghost of the best run drives beside the player (parking and drift): 1 on (the default), 0 off.</summary>
    public const string GhostKey = "opt.ghost";

    /// <summary>Whether the ghost is on: on unless the player switched it off.</summary>
    public static bool GhostOn(PreferenceStore p) => Flag(p, GhostKey, true);

    public static string KeyBindingKey(DriveAction a, int slot) => $"opt.key.{a}.{slot}";
    public static string PadBindingKey(DriveAction a) => $"opt.pad.{a}";

    /// <summary>The key under which the controls card records that a mode has shown it once.</summary>
    public static string ControlsSeenKey(string scene) => $"opt.controlsSeen.{scene}";

    /// <summary>Reads every setting from the store into the run's settings objects.</summary>
    public static void Load(GameRun run)
    {
        var p = run.Prefs;
        var b = run.Get<DriveBindings>();
        b.RestoreDefaults();
        foreach (var a in Enum.GetValues<DriveAction>())
        {
            for (int slot = 0; slot < DriveBindings.KeySlots; slot++)
            {
                var k = KeyBindingKey(a, slot);
                if (p.HasInt(k) && Enum.IsDefined((Key)p.GetInt(k))) b.SetKey(a, slot, (Key)p.GetInt(k));
            }
            var pk = PadBindingKey(a);
            if (p.HasInt(pk))
            {
                int v = p.GetInt(pk);
                if (v < 0) b.SetPad(a, null);
                else if (Enum.IsDefined((PadButton)v)) b.SetPad(a, (PadButton)v);
            }
        }
        b.SteeringSensitivity = p.GetFloat(SensitivityKey, DriveBindings.DefaultSensitivity);
        b.StickDeadZone = p.GetFloat(DeadZoneKey, DriveBindings.DefaultDeadZone);

        var d = run.Get<DisplaySettings>();
        d.Fullscreen = Flag(p, FullscreenKey, false);
        d.VSync = Flag(p, VSyncKey, true);
        int cap = p.HasInt(FrameCapKey) ? p.GetInt(FrameCapKey) : 0;
        d.FrameCap = Array.IndexOf(DisplaySettings.FrameCaps, cap) >= 0 ? cap : 0;
        int quality = p.HasInt(QualityKey) ? p.GetInt(QualityKey) : -1;
        d.QualityChosen = Enum.IsDefined((RenderQuality)quality);
        d.Quality = d.QualityChosen ? (RenderQuality)quality : RenderQuality.High;
        d.Version++;

        var x = run.Get<AccessibilitySettings>();
        x.ColourBlindLights = Flag(p, ColourBlindKey, false);
        x.PauseOnFocusLoss = Flag(p, FocusPauseKey, true);
    }

    /// <summary>Writes every setting to the store (it reaches the file at the end of the frame).</summary>
    public static void Save(GameRun run)
    {
        var p = run.Prefs;
        var b = run.Get<DriveBindings>();
        foreach (var a in Enum.GetValues<DriveAction>())
        {
            for (int slot = 0; slot < DriveBindings.KeySlots; slot++) p.SetInt(KeyBindingKey(a, slot), (int)b.KeyFor(a, slot));
            p.SetInt(PadBindingKey(a), b.PadFor(a) is { } pad ? (int)pad : -1);
        }
        p.SetFloat(SensitivityKey, b.SteeringSensitivity);
        p.SetFloat(DeadZoneKey, b.StickDeadZone);
        var d = run.Get<DisplaySettings>();
        p.SetInt(FullscreenKey, d.Fullscreen ? 1 : 0);
        p.SetInt(VSyncKey, d.VSync ? 1 : 0);
        p.SetInt(FrameCapKey, d.FrameCap);
        // Only a chosen quality is kept: until then the host measures the machine at the next start.
        if (d.QualityChosen) p.SetInt(QualityKey, (int)d.Quality);
        var x = run.Get<AccessibilitySettings>();
        p.SetInt(ColourBlindKey, x.ColourBlindLights ? 1 : 0);
        p.SetInt(FocusPauseKey, x.PauseOnFocusLoss ? 1 : 0);
    }

    private static bool Flag(PreferenceStore p, string key, bool fallback) =>
        p.HasInt(key) ? p.GetInt(key) switch { 0 => false, 1 => true, _ => fallback } : fallback;
}
