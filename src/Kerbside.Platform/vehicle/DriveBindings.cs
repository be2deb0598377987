using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Vehicle;

/// <summary>What the player can do at the wheel; each has keys and a pad button bound to it.</summary>
public enum DriveAction
{
    SteerLeft, SteerRight, Accelerate, BrakeReverse, Handbrake,
    IndicatorLeft, IndicatorRight, Hazard, CameraView, SlowMotion,
}

/// <summary>
/// The player's bindings for driving, for the whole run: two keys per action, a pad button per action
/// (or none), the steering sensitivity and the stick's dead zone. The pad's left stick always steers and
/// its triggers always drive; the buttons are what can be rebound. Defaults: arrows or WASD, Space
/// handbrake, Q/E indicators, X hazard lights, C camera view, T slow motion; pad A handbrake, bumpers
/// indicators, Y hazard, X camera view, Back slow motion.
/// </summary>
public sealed class DriveBindings
{
    public const int KeySlots = 2;

    /// <summary>Range of the steering sensitivity, a factor on the steering's speed and the stick's response.</summary>
    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f;

    /// <summary>Range of the stick's dead zone, a fraction of its travel.</summary>
    public const float MinDeadZone = 0f, MaxDeadZone = 0.5f;

    public const float DefaultSensitivity = 1f, DefaultDeadZone = 0.15f;

    private static readonly int ActionCount = Enum.GetValues<DriveAction>().Length;
    private readonly Key[] keys = new Key[ActionCount * KeySlots];
    private readonly PadButton?[] pads = new PadButton?[ActionCount];
    private float sensitivity = DefaultSensitivity;
    private float deadZone = DefaultDeadZone;

    public DriveBindings() => RestoreDefaults();

    /// <summary>Bumped on every change, so that a settings screen can tell when to save and redraw.</summary>
    public int Version { get; private set; }

    public float SteeringSensitivity
    {
        get => sensitivity;
        set { sensitivity = float.IsFinite(value) ? Math.Clamp(value, MinSensitivity, MaxSensitivity) : DefaultSensitivity; Version++; }
    }

    public float StickDeadZone
    {
        get => deadZone;
        set { deadZone = float.IsFinite(value) ? Math.Clamp(value, MinDeadZone, MaxDeadZone) : DefaultDeadZone; Version++; }
    }

    public Key KeyFor(DriveAction action, int slot) => keys[(int)action * KeySlots + slot];
    public PadButton? PadFor(DriveAction action) => pads[(int)action];

    /// <summary>
    /// Binds a key to an action's slot. A key drives one action only, so it is taken from any other
    /// action that had it. <see cref="Key.None"/> clears the slot.
    /// </summary>
    public void SetKey(DriveAction action, int slot, Key key)
    {
        if (key != Key.None)
            for (int i = 0; i < keys.Length; i++)
                if (keys[i] == key) keys[i] = Key.None;
        keys[(int)action * KeySlots + slot] = key;
        Version++;
    }

    /// <summary>Binds a pad button to an action, taking it from any other action; nothing clears it.</summary>
    public void SetPad(DriveAction action, PadButton? button)
    {
        if (button is not null)
            for (int i = 0; i < pads.Length; i++)
                if (pads[i] == button) pads[i] = null;
        pads[(int)action] = button;
        Version++;
    }

    public void RestoreDefaults()
    {
        Array.Clear(keys);
        Array.Clear(pads);
        void K(DriveAction a, Key first, Key second = Key.None)
        {
            keys[(int)a * KeySlots] = first;
            keys[(int)a * KeySlots + 1] = second;
        }
        K(DriveAction.SteerLeft, Key.Left, Key.A);
        K(DriveAction.SteerRight, Key.Right, Key.D);
        K(DriveAction.Accelerate, Key.Up, Key.W);
        K(DriveAction.BrakeReverse, Key.Down, Key.S);
        K(DriveAction.Handbrake, Key.Space);
        K(DriveAction.IndicatorLeft, Key.Q);
        K(DriveAction.IndicatorRight, Key.E);
        K(DriveAction.Hazard, Key.X);
        K(DriveAction.CameraView, Key.C);
        K(DriveAction.SlowMotion, Key.T);
        pads[(int)DriveAction.Handbrake] = PadButton.A;
        pads[(int)DriveAction.IndicatorLeft] = PadButton.LeftBumper;
        pads[(int)DriveAction.IndicatorRight] = PadButton.RightBumper;
        pads[(int)DriveAction.Hazard] = PadButton.Y;
        pads[(int)DriveAction.CameraView] = PadButton.X;
        pads[(int)DriveAction.SlowMotion] = PadButton.Back;
        sensitivity = DefaultSensitivity;
        deadZone = DefaultDeadZone;
        Version++;
    }

    public bool IsDown(InputState input, DriveAction action)
    {
        int i = (int)action * KeySlots;
        if ((keys[i] != Key.None && input.IsDown(keys[i])) || (keys[i + 1] != Key.None && input.IsDown(keys[i + 1]))) return true;
        return pads[(int)action] is { } b && input.IsDown(b);
    }

    public bool WasPressed(InputState input, DriveAction action)
    {
        int i = (int)action * KeySlots;
        if ((keys[i] != Key.None && input.WasPressed(keys[i])) || (keys[i + 1] != Key.None && input.WasPressed(keys[i + 1]))) return true;
        return pads[(int)action] is { } b && input.WasPressed(b);
    }
}
