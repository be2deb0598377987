using Kerbside.Platform.Visuals;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

internal sealed partial class Renderer
{
    private Raylib_cs.Material? seeThrough;

    /// <summary>
    /// Draws the see-through visuals (the ghost car) over the solid world: first their depth alone, then
    /// their colour blended where they are nearest, so a car's own far side never shows through it.
    /// </summary>
    private unsafe void DrawSeeThrough(SceneCensus census, in Frustum view)
    {
        bool any = false;
        foreach (var v in census.Visuals)
        {
            if (v.Static || v.Opacity >= 1f || v.Opacity <= 0f || !view.Sees(v.Owner.Position, 6f + v.Owner.Scale.Length())) continue;
            any = true;
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            DrawSolidOrCar(v, surfaces.DepthMaterial, depthOnly: true);
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(true, true, true, true);
            var mat = seeThrough ??= MakeSeeThrough();
            mat.Shader = shader.For(ShaderKind.Lit, Placement.Moving);
            mat.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)255, (byte)255, (byte)255, (byte)(Math.Clamp(v.Opacity, 0f, 1f) * 255));
            var p = VisualGeometry.PaintOf(v);
            SetPaint(new System.Numerics.Vector4(p.R, p.G, p.B, 1));
            SetKind(-1);
            DrawSolidOrCar(v, mat, depthOnly: false);
        }
        if (!any) return;
        SetPaint(System.Numerics.Vector4.One); SetLamps(System.Numerics.Vector4.Zero); SetKind(-1);
    }

    private void DrawSolidOrCar(Visual v, Raylib_cs.Material mat, bool depthOnly)
    {
        if (v.Shape == Shape.Car) DrawCar(v, mat, shadowPass: depthOnly, far: false);
        else Draw(meshes.Basic(v.Shape), mat, VisualGeometry.World(v));
    }

    private unsafe Raylib_cs.Material MakeSeeThrough()
    {
        var m = Raylib.LoadMaterialDefault();
        // The lit program with its own matrix, as a car is drawn.
        var plain = surfaces.For(Platform.Visuals.Material.Plain, ShaderKind.Lit);
        m.Shader = shader.For(ShaderKind.Lit, Placement.Moving);
        m.Maps[(int)MaterialMapIndex.Albedo].Texture = plain.Maps[(int)MaterialMapIndex.Albedo].Texture;
        return m;
    }

    private void ReleaseSeeThrough()
    {
        // The texture is the plain surface's, released with it; only the maps are this material's own.
        if (seeThrough is { } m) unsafe { Raylib.MemFree(m.Maps); }
        seeThrough = null;
    }
}
