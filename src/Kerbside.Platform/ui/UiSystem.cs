using System.Numerics;
using Kerbside.Platform.Engine;

namespace Kerbside.Platform.UI;

/// <summary>
/// Works the scene's widgets from the input state, once a frame before physics: the pointer presses
/// the topmost widget under it (a click is a press and a release on the same button), sliders follow
/// the pointer, drag areas report drags; arrows or the pad's stick move the focus among the buttons
/// of the topmost modal panel (starting on the one marked <see cref="Widget.FocusFirst"/>), Enter or A
/// presses the focused one, Esc or B presses the back button.
/// </summary>
public sealed class UiSystem
{
    private readonly List<Widget> ordered = new(256);
    private readonly List<Widget> focusables = new(64);
    private Widget? pressed;
    private Widget? focus;
    private float navCooldown;

    /// <summary>The widget the keyboard or pad works on, if any.</summary>
    public Widget? Focus => focus is { IsActiveAndEnabled: true } ? focus : null;

    /// <summary>The widgets of the scene in drawing order (the renderer uses it too).</summary>
    public IReadOnlyList<Widget> Ordered => ordered;

    /// <summary>True when the pointer is over a widget that takes it (the driving controls read the rest).</summary>
    public bool PointerOverUi { get; private set; }

    public void Update(Scene scene, InputState input, float dt)
    {
        Collect(scene);
        var hit = HitTest(input.PointerPosition);
        PointerOverUi = hit is not null;
        foreach (var w in ordered)
            if (w is Button b) b.IsHovered = ReferenceEquals(b, hit);

        if (input.PointerPressed)
        {
            pressed = hit;
            switch (hit)
            {
                case Button b when b.Interactable: b.IsHeld = true; break;
                case Slider s: s.Value = s.ValueAt(input.PointerPosition.X); break;
                case DragArea d: d.RaiseStart(new PointerEvent(input.PointerPosition, Vector2.Zero)); break;
            }
        }
        else if (input.PointerDown && pressed is not null)
        {
            switch (pressed)
            {
                case Slider s when s.IsActiveAndEnabled: s.Value = s.ValueAt(input.PointerPosition.X); break;
                case DragArea d when d.IsActiveAndEnabled: d.RaiseDrag(new PointerEvent(input.PointerPosition, input.PointerDelta)); break;
                case Button b: b.IsHeld = b.IsActiveAndEnabled && b.Interactable && b.Contains(input.PointerPosition); break;
            }
        }
        else if (input.PointerReleased && pressed is not null)
        {
            var p = pressed;
            pressed = null;
            switch (p)
            {
                case Button b:
                    b.IsHeld = false;
                    if (ReferenceEquals(hit, b)) b.Press();
                    break;
                case DragArea d: d.RaiseEnd(new PointerEvent(input.PointerPosition, input.PointerDelta)); break;
            }
        }
        if (!input.PointerDown)
            foreach (var w in ordered)
                if (w is Button b) b.IsHeld = false;

        Navigate(input, dt);
    }

    private void Navigate(InputState input, float dt)
    {
        navCooldown = Math.Max(0, navCooldown - dt);
        focusables.Clear();
        var modal = TopModal();
        if (modal is not null)
            foreach (var w in ordered)
                if (IsFocusable(w) && IsInside(w, modal)) focusables.Add(w);
        if (focus is not null && (!focusables.Contains(focus))) SetFocus(null);
        // A panel that names where focus starts gets it there as soon as nothing else has it.
        if (focus is null)
            foreach (var w in focusables)
                if (w.FocusFirst) { SetFocus(w); break; }

        if (input.WasPressed(Key.Escape) || input.WasPressed(PadButton.B) || input.WasPressed(PadButton.Start))
        {
            PressBack();
            return;
        }
        if (focusables.Count == 0) return;

        var dir = Vector2.Zero;
        if (input.WasPressed(Key.Up) || input.WasPressed(PadButton.DpadUp)) dir = new(0, -1);
        else if (input.WasPressed(Key.Down) || input.WasPressed(PadButton.DpadDown) || input.WasPressed(Key.Tab)) dir = new(0, 1);
        else if (input.WasPressed(Key.Left) || input.WasPressed(PadButton.DpadLeft)) dir = new(-1, 0);
        else if (input.WasPressed(Key.Right) || input.WasPressed(PadButton.DpadRight)) dir = new(1, 0);
        else if (navCooldown <= 0)
        {
            var stick = new Vector2(input.Axis(PadAxis.LeftX), input.Axis(PadAxis.LeftY));
            if (stick.Length() > 0.6f)
            {
                dir = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new(MathF.Sign(stick.X), 0) : new(0, MathF.Sign(stick.Y));
                navCooldown = 0.22f;
            }
        }

        if (dir != Vector2.Zero)
        {
            if (focus is Slider s && dir.Y == 0)
                s.Value = s.Value + (s.Max - s.Min) * 0.1f * dir.X;
            else
                SetFocus(focus is null ? First() : Neighbour(focus, dir) ?? focus);
        }
        if ((input.WasPressed(Key.Enter) || input.WasPressed(Key.Space) || input.WasPressed(PadButton.A)) && focus is Button fb)
            fb.Press();
    }

    /// <summary>Presses the back button of the topmost modal panel, or the last back button shown.</summary>
    public bool PressBack()
    {
        var modal = TopModal();
        for (int i = ordered.Count - 1; i >= 0; i--)
            if (ordered[i] is Button { IsBack: true, Interactable: true } b && b.IsActiveAndEnabled && (modal is null || IsInside(b, modal)))
                return b.Press();
        return false;
    }

    private static bool IsFocusable(Widget w) => w switch
    {
        Button b => b.Focusable && b.Interactable && b.IsActiveAndEnabled,
        Slider s => s.Focusable && s.IsActiveAndEnabled,
        _ => false,
    };

    private Panel? TopModal()
    {
        for (int i = ordered.Count - 1; i >= 0; i--)
            if (ordered[i] is Panel { Modal: true } p && p.IsActiveAndEnabled) return p;
        return null;
    }

    private static bool IsInside(Widget w, Widget ancestor)
    {
        for (var o = w.Owner; o is not null; o = o.Parent)
            if (ReferenceEquals(o, ancestor.Owner)) return true;
        return false;
    }

    private void SetFocus(Widget? w)
    {
        if (focus is Button ob) ob.IsFocused = false;
        if (focus is Slider os) os.IsFocused = false;
        focus = w;
        if (w is Button nb) nb.IsFocused = true;
        if (w is Slider ns) ns.IsFocused = true;
    }

    private Widget First()
    {
        Widget best = focusables[0];
        foreach (var w in focusables)
        {
            var c = w.Center; var bc = best.Center;
            if (c.Y < bc.Y - 4 || (MathF.Abs(c.Y - bc.Y) <= 4 && c.X < bc.X)) best = w;
        }
        return best;
    }

    private Widget? Neighbour(Widget from, Vector2 dir)
    {
        Widget? best = null;
        float bestScore = float.MaxValue;
        var c0 = from.Center;
        foreach (var w in focusables)
        {
            if (ReferenceEquals(w, from)) continue;
            var d = w.Center - c0;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            float score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        return best;
    }

    /// <summary>The topmost widget under a canvas point that takes the pointer.</summary>
    public Widget? HitTest(Vector2 p)
    {
        for (int i = ordered.Count - 1; i >= 0; i--)
        {
            var w = ordered[i];
            // Only what takes the pointer is placed: finding a label's rectangle walks all its parents.
            if (w is not (Button or Slider or DragArea or Panel { BlocksPointer: true })) continue;
            if (w.IsActiveAndEnabled && w.Contains(p)) return w;
        }
        return null;
    }

    private Scene? collectedScene;
    private long collectedVersion = -1;
    private readonly List<int> layers = new(256);

    /// <summary>
    /// Widgets in drawing order: the object tree depth first, siblings by their layer. The order is
    /// kept until the scene's tree changes, so a scene full of scenery costs nothing a frame.
    /// </summary>
    private void Collect(Scene scene)
    {
        if (ReferenceEquals(scene, collectedScene) && scene.HierarchyVersion == collectedVersion) return;
        collectedScene = scene;
        collectedVersion = scene.HierarchyVersion;
        CollectInto(scene, ordered, layers);
    }

    /// <summary>The shown widgets of a scene in drawing order, as they stand now (the layout check reads it).</summary>
    public static List<Widget> DrawOrder(Scene scene)
    {
        var list = new List<Widget>();
        CollectInto(scene, list, new List<int>());
        return list;
    }

    private static void CollectInto(Scene scene, List<Widget> ordered, List<int> layers)
    {
        ordered.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], ordered);
        // Stable sort by the layer of the nearest widget's chain: a higher layer draws above everything lower.
        layers.Clear();
        for (int i = 0; i < ordered.Count; i++) layers.Add(EffectiveLayer(ordered[i]));
        for (int i = 1; i < ordered.Count; i++)
        {
            var w = ordered[i];
            int lw = layers[i];
            int j = i - 1;
            while (j >= 0 && layers[j] > lw) { ordered[j + 1] = ordered[j]; layers[j + 1] = layers[j]; j--; }
            ordered[j + 1] = w;
            layers[j + 1] = lw;
        }
    }

    private static int EffectiveLayer(Widget w)
    {
        int layer = w.Layer;
        for (var o = w.Owner.Parent; o is not null; o = o.Parent)
        {
            var pw = o.GetComponent<Widget>();
            if (pw is not null && pw.Layer > layer) layer = pw.Layer;
        }
        return layer;
    }

    private static void Walk(SceneObject o, List<Widget> ordered)
    {
        if (!o.ActiveInHierarchy) return;
        var cs = o.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Widget w && w.Enabled && !w.IsDestroyed) ordered.Add(w);
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), ordered);
    }
}
