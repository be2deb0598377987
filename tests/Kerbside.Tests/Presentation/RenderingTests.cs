using System.Numerics;
using Kerbside.Desktop;
using Kerbside.Desktop.Render;
using Kerbside.Desktop.UI;
using Kerbside.Platform.App;
using Kerbside.Platform.Engine;
using Raylib_cs;

namespace Kerbside.Tests.Presentation;

/// <summary>The renderer's arithmetic that needs no window: baked looks, culling, the sun's texels, the quality choice.</summary>
public class RenderingTests
{
    private static (byte R, byte G, byte B, byte A) Texel(uint[] px, int w, int x, int y)
    {
        uint c = px[y * w + x];
        return ((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
    }

    [Fact]
    public void A_baked_look_composites_its_layers_as_drawing_them_in_turn_would()
    {
        // A half-clear blue body over an opaque red slab: drawing red then blue at 50 % gives purple, opaque.
        var look = new PanelLook(20, 1,
            new LookLayer(0, 0, 0, 0, new Rgba(1, 0, 0, 1)),
            new LookLayer(0, 0, 0, 0, new Rgba(0, 0, 1, 0.5f)), default, default, default, 0);
        var px = PanelLooks.Rasterise(look, 40, 20, 1, 0, 0, 40, 20);
        var mid = Texel(px, 40, 20, 10);
        Assert.Equal(255, mid.A);
        Assert.InRange(mid.R, 126, 129);
        Assert.InRange(mid.B, 126, 129);
        Assert.Equal(0, mid.G);
    }

    [Fact]
    public void A_baked_look_is_clear_outside_its_shape_and_its_shadow_fades_below_it()
    {
        // A 20-unit body with round ends, and a shadow that drops below it.
        var look = new PanelLook(20, 1,
            new LookLayer(0, 6, 10, 12, new Rgba(0, 0, 0, 0.3f), Blur: 8),
            new LookLayer(0, 0, 0, 10, new Rgba(1, 1, 1, 1)), default, default, default, 0);
        int w = 80, h = 50;
        var px = PanelLooks.Rasterise(look, w, h, 1, 10, 10, 60, 20);
        Assert.Equal(0, Texel(px, w, 0, 0).A);                       // far from everything
        Assert.Equal((255, 255, 255, 255), Texel(px, w, 40, 20));    // inside the body
        Assert.Equal(0, Texel(px, w, 11, 11).A);                     // the body's rounded corner is cut
        var nearShadow = Texel(px, w, 40, 33).A; var farShadow = Texel(px, w, 40, 40).A;
        Assert.True(nearShadow > farShadow && farShadow > 0, $"shadow {nearShadow} then {farShadow}");
        Assert.True(nearShadow <= 0.3f * 255 + 1);
    }

    [Theory]
    [InlineData(0, 0, 10, 1, true)]     // straight ahead
    [InlineData(0, 0, -10, 1, false)]   // behind
    [InlineData(0, 0, -10, 12, true)]   // behind, but big enough to reach in front
    [InlineData(0, 0, 700, 1, false)]   // beyond the far plane
    [InlineData(50, 0, 10, 1, false)]   // far off to the side
    [InlineData(11, 0, 10, 1, true)]    // just inside the wide side of a 16:9 view (half width 10.3 at 10 m)
    [InlineData(12, 0, 10, 1, false)]   // and just outside it
    [InlineData(0, 9, 10, 1, false)]    // above the top of the view
    public void The_view_skips_only_what_lies_wholly_outside_it(float x, float y, float z, float radius, bool seen)
    {
        var view = new Renderer.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, 0.1f, 600);
        Assert.Equal(seen, new Frustum(view, 16f / 9).Sees(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void A_point_lands_on_the_same_shadow_texel_in_the_suns_projection_and_in_its_texel_reckoning()
    {
        // The still map and the focus map are copied into each other by texel counts: both must agree
        // with where the sun's camera actually projects a point.
        var frame = SunFrame.For(Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f)), 0.12f, -50, 80);
        var centre = new Vector2(37, -12);
        const int side = 1024;
        var cam = frame.Camera(centre);
        var view = Raymath.MatrixLookAt(cam.Position, cam.Target, cam.Up);
        var viewProjection = Raymath.MatrixMultiply(view, frame.Projection(side, side));
        foreach (var p in new[] { new Vector3(3, 0, 5), new Vector3(-20, 4, 12), new Vector3(40, 11, -25) })
        {
            var clip = Vector4.Transform(new Vector4(p, 1), Matrix4x4.Transpose(viewProjection));
            var texel = (new Vector2(clip.X, clip.Y) / clip.W + Vector2.One) / 2 * side + centre - new Vector2(side / 2f);
            var reckoned = frame.Texels(p);
            Assert.True(Vector2.Distance(texel, reckoned) < 0.01f, $"{p}: projected {texel}, reckoned {reckoned}");
            Assert.InRange(clip.Z / clip.W, -1, 1);
        }
    }

    [Theory]
    [InlineData(8.0, RenderQuality.High)]
    [InlineData(DesktopHost.HighUpTo, RenderQuality.High)]
    [InlineData(15.0, RenderQuality.Medium)]
    [InlineData(DesktopHost.MediumUpTo, RenderQuality.Medium)]
    [InlineData(40.0, RenderQuality.Low)]
    public void The_first_run_chooses_a_quality_from_how_long_frames_take_at_high(double medianMs, RenderQuality expected) =>
        Assert.Equal(expected, DesktopHost.ChooseQuality(medianMs));

    [Fact]
    public void The_interface_batch_draws_one_run_a_texture_in_order_and_skips_what_is_clear()
    {
        var b = new UiBatch { WhiteTexture = 7 };
        b.Rect(0, 0, 10, 10, 0xff0000ffu);
        b.Triangle(Vector2.Zero, Vector2.UnitX, Vector2.UnitY, 0xff00ff00u);
        b.Quad(9, 0, 0, 4, 4, 0, 0, 1, 1, 0xffffffffu);
        b.Rect(0, 0, 10, 10, 0x00ffffffu);  // clear: nothing to draw
        b.Rect(5, 5, 1, 1, 0xffffffffu);
        b.Close();
        Assert.Equal([(7u, 8), (9u, 4), (7u, 4)], b.Runs.Select(r => (r.Texture, r.Count)));
        Assert.Equal(8, b.TriangleCount);
    }

    [Fact]
    public void A_colour_round_a_hole_covers_every_point_of_the_rest_once_and_none_of_the_hole()
    {
        var b = new UiBatch { WhiteTexture = 7 };
        var outer = new Raylib_cs.Rectangle(-20, -10, 100, 60);
        var hole = new Raylib_cs.Rectangle(10.5f, 4.25f, 30, 20);
        b.RectAround(outer, hole, 0xc81a120au);
        b.Close();
        var v = b.Vertices.ToArray();
        Assert.Equal(0, v.Length % 4);
        int Covering(float x, float y)
        {
            int n = 0;
            for (int i = 0; i < v.Length; i += 4)
            {
                float x0 = Math.Min(v[i].X, v[i + 2].X), x1 = Math.Max(v[i].X, v[i + 2].X);
                float y0 = Math.Min(v[i].Y, v[i + 2].Y), y1 = Math.Max(v[i].Y, v[i + 2].Y);
                if (x >= x0 && x < x1 && y >= y0 && y < y1) n++;
            }
            return n;
        }
        for (float x = outer.X + 0.3f; x < outer.X + outer.Width; x += 0.7f)
            for (float y = outer.Y + 0.3f; y < outer.Y + outer.Height; y += 0.7f)
            {
                bool inHole = x >= hole.X && x < hole.X + hole.Width && y >= hole.Y && y < hole.Y + hole.Height;
                Assert.True(Covering(x, y) == (inHole ? 0 : 1), $"({x}, {y}) is covered {Covering(x, y)} times");
            }
    }
}
