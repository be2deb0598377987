using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Replays;

/// <summary>
/// The device state of a run as a stream of changes: one record a frame, holding only what changed
/// since the frame before (keys and buttons that went down or up, the pointer, the pad's axes, the
/// focus) and the frame's length when it differs from the last. A frame in which nothing changed costs
/// one byte. The first record, before any frame, is the state the run started from.
/// </summary>
internal sealed class InputTape
{
    private const byte Dt = 0x01, Keys = 0x02, Pointer = 0x04, PointerButton = 0x08, Pad = 0x10, Focus = 0x20, Wheel = 0x40, More = 0x80;
    private const byte PadConnection = 0x01, PadButtons = 0x02, PadAxes = 0x04;
    private const byte Text = 0x01, PressEvents = 0x02;

    /// <summary>Frame lengths that are a whole number of these are stored as that number (the desktop's are).</summary>
    public const double TickSeconds = 1e-4;

    // The state as last written or read: a fresh input state's.
    private readonly bool[] keys = new bool[InputState.TapeKeyCount];
    private readonly bool[] buttons = new bool[InputState.TapeButtonCount];
    private readonly float[] axes = new float[InputState.TapeAxisCount];
    private Vector2 pointer;
    private bool hasPointer, pointerDown, focused = true, connected;
    private double lastDt = double.NaN;
    private long lastTicks;

    /// <summary>Writes what changed in <paramref name="input"/> (and the frame's length, unless <paramref name="dt"/> is null: the starting state).</summary>
    public void Write(TapeWriter w, InputState input, double? dt)
    {
        byte flags = 0;
        bool dtChanged = dt is { } d && !d.Equals(lastDt);
        if (dtChanged) flags |= Dt;
        int keyChanges = 0;
        for (int i = 0; i < keys.Length; i++) if (input.RawKey(i) != keys[i]) keyChanges++;
        if (keyChanges > 0) flags |= Keys;
        if (input.HasPointer && (!hasPointer || input.RawPointer != pointer)) flags |= Pointer;
        if (input.PointerDown != pointerDown) flags |= PointerButton;
        bool padConnection = input.GamepadConnected != connected;
        // A pad let go of lets go of its buttons and axes with it (the reader clears them too).
        if (padConnection && connected) { Array.Clear(buttons); Array.Clear(axes); }
        int buttonChanges = 0;
        for (int i = 0; i < buttons.Length; i++) if (input.RawButton(i) != buttons[i]) buttonChanges++;
        byte axisMask = 0;
        for (int i = 0; i < axes.Length; i++) if (!input.RawAxis(i).Equals(axes[i])) axisMask |= (byte)(1 << i);
        if (padConnection || buttonChanges > 0 || axisMask != 0) flags |= Pad;
        if (input.Focused != focused) flags |= Focus;
        if (input.Wheel != 0f) flags |= Wheel;
        // Rare: typed text, and presses of a key let go and pressed again between two frames.
        int pressEvents = 0;
        for (int i = 0; i < keys.Length; i++) if (input.RawPressEventOverDown(i)) pressEvents++;
        byte more = (byte)((input.TypedText.Length > 0 ? Text : 0) | (pressEvents > 0 ? PressEvents : 0));
        if (more != 0) flags |= More;

        w.Byte(flags);
        if (dtChanged)
        {
            double v = dt!.Value;
            long ticks = (long)Math.Round(v / TickSeconds);
            // An even number is the change in whole ticks from the last frame; an odd one, a length as it is.
            if (Math.Abs(v) < 1e6 && ticks * TickSeconds == v)
            {
                w.VarInt((ticks - lastTicks) * 2);
                lastTicks = ticks;
            }
            else
            {
                w.VarInt(1);
                w.Double(v);
            }
            lastDt = v;
        }
        if (keyChanges > 0)
        {
            w.VarUInt((ulong)keyChanges);
            for (int i = 0; i < keys.Length; i++)
                if (input.RawKey(i) != keys[i]) { w.VarUInt((ulong)i); keys[i] = !keys[i]; }
        }
        if ((flags & Pointer) != 0)
        {
            pointer = input.RawPointer;
            hasPointer = true;
            w.Float(pointer.X);
            w.Float(pointer.Y);
        }
        if ((flags & PointerButton) != 0) pointerDown = !pointerDown;
        if ((flags & Pad) != 0)
        {
            byte padFlags = (byte)((padConnection ? PadConnection : 0) | (buttonChanges > 0 ? PadButtons : 0) | (axisMask != 0 ? PadAxes : 0));
            w.Byte(padFlags);
            if (padConnection)
            {
                connected = !connected;
                if (connected) w.ShortString(Clip(input.GamepadName));
            }
            if (buttonChanges > 0)
            {
                w.VarUInt((ulong)buttonChanges);
                for (int i = 0; i < buttons.Length; i++)
                    if (input.RawButton(i) != buttons[i]) { w.VarUInt((ulong)i); buttons[i] = !buttons[i]; }
            }
            if (axisMask != 0)
            {
                w.Byte(axisMask);
                for (int i = 0; i < axes.Length; i++)
                    if ((axisMask & (1 << i)) != 0) { axes[i] = input.RawAxis(i); w.Float(axes[i]); }
            }
        }
        if ((flags & Focus) != 0) focused = !focused;
        if ((flags & Wheel) != 0) w.Float(input.Wheel);
        if (more != 0)
        {
            w.Byte(more);
            if ((more & Text) != 0) w.ShortString(Clip(input.TypedText));
            if ((more & PressEvents) != 0)
            {
                w.VarUInt((ulong)pressEvents);
                for (int i = 0; i < keys.Length; i++) if (input.RawPressEventOverDown(i)) w.VarUInt((ulong)i);
            }
        }
    }

    /// <summary>
    /// Reads one record into <paramref name="input"/>, which holds the state of the frame before. Returns
    /// the frame's length (the last one when the record does not change it).
    /// </summary>
    public double Read(ref TapeReader r, InputState input)
    {
        byte flags = r.Byte();
        if ((flags & Dt) != 0)
        {
            long code = r.VarInt();
            if (code == 1) lastDt = r.Double();
            else if ((code & 1) == 0 && Math.Abs(code) < 1L << 40)
            {
                lastTicks += code / 2;
                lastDt = lastTicks * TickSeconds;
            }
            else throw new ReplayFormatException("a frame's length in it is malformed");
            if (!double.IsFinite(lastDt)) throw new ReplayFormatException("a frame's length in it is not a number");
        }
        if ((flags & Keys) != 0)
        {
            int n = r.Count(keys.Length, "number of keys");
            for (int k = 0; k < n; k++)
            {
                int i = r.Count(keys.Length - 1, "key");
                keys[i] = !keys[i];
                input.SetRawKey(i, keys[i]);
            }
        }
        if ((flags & Pointer) != 0)
        {
            pointer = new Vector2(r.FiniteFloat("pointer"), r.FiniteFloat("pointer"));
            hasPointer = true;
            input.SetPointer(pointer, pointerDown);
        }
        if ((flags & PointerButton) != 0)
        {
            pointerDown = !pointerDown;
            input.SetPointerButton(pointerDown);
        }
        if ((flags & Pad) != 0)
        {
            byte padFlags = r.Byte();
            if ((padFlags & PadConnection) != 0)
            {
                connected = !connected;
                string name = connected ? r.ShortString() : "";
                input.SetGamepad(connected, name);
                if (!connected) { Array.Clear(buttons); Array.Clear(axes); }
            }
            if ((padFlags & PadButtons) != 0)
            {
                int n = r.Count(buttons.Length, "number of buttons");
                for (int k = 0; k < n; k++)
                {
                    int i = r.Count(buttons.Length - 1, "button");
                    buttons[i] = !buttons[i];
                    input.SetRawButton(i, buttons[i]);
                }
            }
            if ((padFlags & PadAxes) != 0)
            {
                byte mask = r.Byte();
                for (int i = 0; i < axes.Length; i++)
                    if ((mask & (1 << i)) != 0)
                    {
                        axes[i] = Math.Clamp(r.FiniteFloat("axis"), -1f, 1f);
                        input.SetRawAxis(i, axes[i]);
                    }
            }
        }
        if ((flags & Focus) != 0)
        {
            focused = !focused;
            input.Focused = focused;
        }
        if ((flags & Wheel) != 0) input.SetWheel(r.FiniteFloat("wheel"));
        if ((flags & More) != 0)
        {
            byte more = r.Byte();
            if ((more & ~(Text | PressEvents)) != 0) throw new ReplayFormatException("a frame in it is malformed");
            if ((more & Text) != 0) input.SetTypedText(r.ShortString());
            if ((more & PressEvents) != 0)
            {
                int n = r.Count(keys.Length, "number of presses");
                for (int k = 0; k < n; k++) input.SetRawPressEvent(r.Count(keys.Length - 1, "key"));
            }
        }
        return double.IsNaN(lastDt) ? 0 : lastDt;
    }

    // Names and typed text are kept to what a tape string holds.
    private static string Clip(string s)
    {
        if (System.Text.Encoding.UTF8.GetByteCount(s) <= 255) return s;
        var end = s.Length;
        while (System.Text.Encoding.UTF8.GetByteCount(s.AsSpan(0, end)) > 255) end--;
        if (end > 0 && char.IsHighSurrogate(s[end - 1])) end--;
        return s[..end];
    }
}
