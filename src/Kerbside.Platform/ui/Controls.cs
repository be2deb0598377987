using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.UI;

/// <summary>A button: pressed by a click, by Enter or the pad's A when focused, or by Esc/B when it is the back button.</summary>
public sealed class Button : Widget
{
    private bool interactable = true;

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 30;
    public Rgba Color { get; set; } = Rgba.Hex("#2a9d8f");
    public Rgba TextColor { get; set; } = Rgba.White;

    /// <summary>An icon drawn on the button (before or instead of the text).</summary>
    public IconKind Icon { get; set; } = IconKind.None;

    /// <summary>A light line round the face, so that a see-through button over the world keeps its shape on dark ground (the driving controls).</summary>
    public bool Edged { get; set; }

    /// <summary>False: the button looks disabled and ignores presses.</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>Esc or the pad's B presses the back button of the topmost panel.</summary>
    public bool IsBack { get; set; }

    /// <summary>Keyboard and pad focus may land on it (true for menu buttons, false for driving controls).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>True while the pointer holds the button down (pedals, arrow buttons).</summary>
    public bool IsHeld { get; internal set; }
    public bool IsHovered { get; internal set; }
    public bool IsFocused { get; internal set; }

    public event Action? Clicked;

    /// <summary>Presses the button as a click would; nothing when it is not interactable or not shown.</summary>
    public bool Press()
    {
        if (!interactable || !IsActiveAndEnabled) return false;
        Clicked?.Invoke();
        return true;
    }
}

/// <summary>A slider from <see cref="Min"/> to <see cref="Max"/>; every change of value is reported.</summary>
public sealed class Slider : Widget
{
    private float value;

    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    public Rgba Color { get; set; } = Rgba.Hex("#f4a261");
    public bool IsFocused { get; internal set; }
    public bool Focusable { get; set; } = true;

    /// <summary>Setting a different value reports it to <see cref="ValueChanged"/>, as dragging does.</summary>
    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? Min : value, Min, Max);
            if (v.Equals(this.value)) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v) => value = Math.Clamp(v, Min, Max);

    public event Action<float>? ValueChanged;

    /// <summary>Radius of the knob, canvas units. It travels inside the slider's rectangle, so that at either end it can still be taken.</summary>
    public float KnobRadius => MathF.Max(10, Size.Y * 0.42f);

    /// <summary>Where the knob's centre runs, canvas x: from one radius inside the left end to one inside the right.</summary>
    public (float From, float To) KnobTravel
    {
        get
        {
            var (min, size) = Rect;
            float k = MathF.Min(KnobRadius, size.X / 2);
            return (min.X + k, min.X + size.X - k);
        }
    }

    /// <summary>The value for a pointer at canvas x: the knob's centre follows it.</summary>
    internal float ValueAt(float canvasX)
    {
        var (from, to) = KnobTravel;
        float t = to <= from ? 0 : Math.Clamp((canvasX - from) / (to - from), 0f, 1f);
        return Min + (Max - Min) * t;
    }
}

public enum FillDirection { LeftToRight, BottomToTop, Radial }

/// <summary>An image filled to a fraction: stat bars, the speedometer's arc, timers.</summary>
public sealed class ImageFill : Widget
{
    private float fill = 1f;
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
    public Rgba Color { get; set; } = Rgba.Hex("#e9c46a");
    public Rgba BackColor { get; set; } = new(0, 0, 0, 0.35f);
    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;
}

/// <summary>Pointer data of a drag.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta);

/// <summary>An area that reports drags of the pointer that start inside it (the garage's orbit, the steering wheel).</summary>
public sealed class DragArea : Widget
{
    /// <summary>Drawn only when not transparent (a steering wheel's ring, an orbit hint); clear by default.</summary>
    public Rgba Color { get; set; } = Rgba.Clear;

    /// <summary>Corner rounding of the drawn area, 0 to 1 (1: a circle or pill).</summary>
    public float Roundness { get; set; } = 1f;

    public bool IsDragging { get; internal set; }
    public event Action<PointerEvent>? DragStarted;
    public event Action<PointerEvent>? Dragged;
    public event Action<PointerEvent>? DragEnded;

    internal void RaiseStart(PointerEvent e) { IsDragging = true; DragStarted?.Invoke(e); }
    internal void RaiseDrag(PointerEvent e) => Dragged?.Invoke(e);
    internal void RaiseEnd(PointerEvent e) { IsDragging = false; DragEnded?.Invoke(e); }
}

/// <summary>Icons drawn as vectors by the renderer.</summary>
public enum IconKind
{
    None, Play, Pause, Home, Restart, Next, Back, Close, Settings, Garage, Coin, Lock, Check, Star,
    SteeringWheel, Arrows, Tilt, Left, Right, Up, Down, Pedal, Brake, Handbrake, IndicatorLeft, IndicatorRight, Hazard,
    Music, Sound, Exit, Help, Camera, Warning, Emoji, Trophy, Flag, Speed, Store, Shield, Bus, Keyboard, Mouse, Gamepad,
    Language,
}

/// <summary>A vector icon.</summary>
public sealed class Icon : Widget
{
    public IconKind Kind { get; set; }
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Turn in degrees (the steering wheel turns with the steering).</summary>
    public float Rotation { get; set; }

    /// <summary>A dark halo round the strokes, so that a light icon over the world reads on light ground too; clear for none.</summary>
    public Rgba Halo { get; set; } = Rgba.Clear;
}
