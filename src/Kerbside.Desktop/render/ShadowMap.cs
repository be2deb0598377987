using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>A depth-only render target seen from the sun, square, around the camera's focus.</summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels on a side: 1024 gives 12 cm texels over the default 120 m square.</summary>
    public const int Resolution = 1024;

    public RenderTexture2D Target { get; }
    public bool Valid { get; }

    /// <summary>True when the depth texture compares and filters by itself (sampler2DShadow).</summary>
    public bool HardwareCompare { get; }

    public ShadowMap()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo);
        HardwareCompare = Valid && GlTexture.EnableDepthCompare(depth);
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = Resolution, Height = Resolution },
            Depth = new Texture2D { Id = depth, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    /// <summary>
    /// The sun's camera over <paramref name="focus"/>, snapped to whole texels so that shadows do not
    /// crawl as the camera moves. Positions are in GL space (x already mirrored).
    /// </summary>
    public static Camera3D SunCamera(Vector3 focusGl, Vector3 sunDirGl, float extent)
    {
        var fwd = Vector3.Normalize(sunDirGl);
        var up = MathF.Abs(fwd.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(up, fwd));
        var up2 = Vector3.Cross(fwd, right);
        float texel = extent * 2 / Resolution;
        float r = MathF.Round(Vector3.Dot(focusGl, right) / texel) * texel;
        float u = MathF.Round(Vector3.Dot(focusGl, up2) / texel) * texel;
        float f = Vector3.Dot(focusGl, fwd);
        var snapped = right * r + up2 * u + fwd * f;
        return new Camera3D(snapped - fwd * 200f, snapped, up2, extent * 2, CameraProjection.Orthographic);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
    }
}
