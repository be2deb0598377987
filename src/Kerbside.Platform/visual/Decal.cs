using Kerbside.Platform.Engine;

namespace Kerbside.Platform.Visuals;

/// <summary>
/// Text or a pictogram printed on the front face (+z) of an object's shape: the "50" of a speed sign,
/// a bay number, a checkpoint's banner. Drawn by the renderer as a texture it makes from the text.
/// </summary>
public sealed class Decal : Component
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.Black;

    /// <summary>Fraction of the face's height the text fills.</summary>
    public float Height { get; set; } = 0.5f;

    /// <summary>Printed on both faces (a banner seen from either side).</summary>
    public bool TwoSided { get; set; }
}
