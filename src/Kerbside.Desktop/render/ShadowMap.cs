using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Render;

/// <summary>A depth-only render target, square or not.</summary>
internal sealed class DepthTarget : IDisposable
{
    public RenderTexture2D Target { get; }
    public int Width { get; }
    public int Height { get; }
    public bool Valid { get; }

    public DepthTarget(int width, int height)
    {
        Width = width; Height = height;
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(fbo);
        Target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = width, Height = height },
            Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Target.Id);
        Rlgl.UnloadTexture(Target.Depth.Id);
    }
}

/// <summary>
/// How the sun sees a scene: its axes, the size of a shadow texel on the ground and the depth range, all
/// fixed for the scene, so that every map drawn from it agrees texel for texel and depth for depth.
/// Positions are in GL space (x already mirrored).
/// </summary>
internal readonly record struct SunFrame(Vector3 Right, Vector3 Up, Vector3 Forward, float Texel, float DepthOrigin, float Near, float Far)
{
    public static SunFrame For(Vector3 sunDirGl, float texel, float depthMin, float depthMax)
    {
        var fwd = Vector3.Normalize(sunDirGl);
        var upHint = MathF.Abs(fwd.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var side = Vector3.Normalize(Vector3.Cross(upHint, fwd));
        var up = Vector3.Cross(fwd, side);
        // The eye sits a margin behind the nearest caster; the far plane a margin beyond the farthest.
        // Right is the look-at's own x axis (up × back), so that texel columns grow along it.
        const float margin = 20f;
        return new SunFrame(-side, up, fwd, texel, depthMin - margin, 1f, depthMax - depthMin + 2 * margin);
    }

    /// <summary>Metres of depth a unit of the depth map spans (the shaders scale their bias by it).</summary>
    public float DepthRange => Far - Near;

    /// <summary>A point's place across the sun's view, in whole texels when snapped.</summary>
    public Vector2 Texels(Vector3 pGl) => new(Vector3.Dot(pGl, Right) / Texel, Vector3.Dot(pGl, Up) / Texel);

    /// <summary>The sun's camera over the texel (u, v): orthographic, its depth the scene's.</summary>
    public Camera3D Camera(Vector2 texels)
    {
        var eye = Right * (texels.X * Texel) + Up * (texels.Y * Texel) + Forward * DepthOrigin;
        return new Camera3D(eye, eye + Forward, Up, 10, CameraProjection.Orthographic);
    }

    public Matrix4x4 Projection(int widthTexels, int heightTexels) =>
        Raymath.MatrixOrtho(-widthTexels * Texel / 2, widthTexels * Texel / 2, -heightTexels * Texel / 2, heightTexels * Texel / 2, Near, Far);
}

/// <summary>
/// The sun's shadows in two layers. What stands still is drawn once per scene (and again when it
/// changes) into a map over the whole level; each frame the part of it around the camera's focus is
/// copied into the map the shaders read, and only what moves is drawn on top. A software renderer pays
/// for every texel of a depth pass, so the still world's pass, most of the shadow cost, goes from every
/// frame to once.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Texels on a side of the map around the focus: 1024 gives 12 cm texels over the default 120 m square.</summary>
    public const int Resolution = 1024;

    /// <summary>Texels on a side of the level's map at most; a larger level gets coarser texels.</summary>
    public const int MaxStatic = 4096;

    // Copies the still map's depth under the focus map, texel for texel, on the renderer's workers.
    private const string CopyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        """;

    private const string CopyFragment = """
        #version 330
        uniform sampler2D stillMap;
        uniform vec2 offset;
        out vec4 finalColor;
        void main()
        {
            ivec2 t = ivec2(gl_FragCoord.xy + offset);
            ivec2 size = textureSize(stillMap, 0);
            bool inside = t.x >= 0 && t.y >= 0 && t.x < size.x && t.y < size.y;
            gl_FragDepth = inside ? texelFetch(stillMap, t, 0).r : 1.0;
            finalColor = vec4(1.0);
        }
        """;

    private readonly DepthTarget focus;
    private DepthTarget? still;
    private Vector2 stillCentre;
    private readonly Shader copy;
    private readonly int copyOffset;

    public RenderTexture2D Target => focus.Target;
    public bool Valid => focus.Valid;

    /// <summary>True when the depth texture compares and filters by itself (sampler2DShadow).</summary>
    public bool HardwareCompare { get; }

    /// <summary>True when the still world is drawn once into a map of its own (its copy shader compiled).</summary>
    public bool Layered { get; }

    public SunFrame Frame { get; private set; }

    /// <summary>Times the still world's map was drawn (the bench and the tests read it).</summary>
    public int StillPasses { get; private set; }

    public ShadowMap()
    {
        focus = new DepthTarget(Resolution, Resolution);
        HardwareCompare = focus.Valid && Gl.EnableDepthCompare(focus.Target.Depth.Id);
        copy = Raylib.LoadShaderFromMemory(CopyVertex, CopyFragment);
        Layered = Raylib.IsShaderValid(copy);
        copyOffset = Raylib.GetShaderLocation(copy, "offset");
    }

    /// <summary>The texel under which the focus map is centred this frame: whole texels, so that shadows do not crawl.</summary>
    public Vector2 FocusTexels(Vector3 focusGl)
    {
        var t = Frame.Texels(focusGl);
        return new Vector2(MathF.Round(t.X), MathF.Round(t.Y));
    }

    /// <summary>
    /// Texels on a side of a tile of the level's map. The map is drawn a tile at a time, when the focus
    /// map first needs it: a scene's first frame draws the few tiles round its camera, not the whole
    /// level, and the rest come as the camera reaches them. A tile is drawn with the whole map's
    /// projection and a scissor, so its depth is the same, texel for texel, as a whole pass would give.
    /// </summary>
    public const int Tile = 512;

    /// <summary>False when KERBSIDE_SHADOW_TILES=0: the level's map is then drawn whole, at once (the same depth, at once).</summary>
    private static readonly bool tiled = Environment.GetEnvironmentVariable("KERBSIDE_SHADOW_TILES") != "0";

    private Action<ShadowBox>? drawStillTile;
    private bool[] tileReady = [];
    private int tilesX, tile = Tile;

    /// <summary>Tiles of the level's map drawn so far (the bench and the tests read it).</summary>
    public int TilesDrawn { get; private set; }

    /// <summary>
    /// Sets the sun's frame for a scene and starts the still world's map afresh: <paramref name="drawCasters"/>
    /// draws the still casters that may throw shadow into the square it is given, each tile as it is needed.
    /// </summary>
    public void DrawStill(SunFrame frame, Vector2 minTexels, Vector2 maxTexels, Action<ShadowBox> drawCasters)
    {
        Frame = frame;
        if (!Layered) return;
        int w = Math.Clamp((int)MathF.Ceiling(maxTexels.X - minTexels.X) + 4, 16, MaxStatic);
        int h = Math.Clamp((int)MathF.Ceiling(maxTexels.Y - minTexels.Y) + 4, 16, MaxStatic);
        w += w & 1; h += h & 1;
        if (still is null || still.Width != w || still.Height != h)
        {
            still?.Dispose();
            still = new DepthTarget(w, h);
        }
        stillCentre = new Vector2(MathF.Round((minTexels.X + maxTexels.X) / 2), MathF.Round((minTexels.Y + maxTexels.Y) / 2));
        tile = tiled ? Tile : Math.Max(w, h);
        tilesX = (w + tile - 1) / tile;
        tileReady = new bool[tilesX * ((h + tile - 1) / tile)];
        drawStillTile = drawCasters;
        StillPasses++;
    }

    /// <summary>Draws the tiles of the level's map under the still map's texels [x0, x1) × [y0, y1) not drawn yet.</summary>
    private void ReadyTiles(int x0, int y0, int x1, int y1)
    {
        if (still is null || drawStillTile is null) return;
        int tilesY = tileReady.Length / Math.Max(1, tilesX);
        int tx0 = Math.Max(0, x0 / tile), ty0 = Math.Max(0, y0 / tile);
        int tx1 = Math.Min(tilesX - 1, (x1 - 1) / tile), ty1 = Math.Min(tilesY - 1, (y1 - 1) / tile);
        var fromStill = stillCentre - new Vector2(still.Width / 2, still.Height / 2);
        for (int ty = ty0; ty <= ty1; ty++)
            for (int tx = tx0; tx <= tx1; tx++)
            {
                if (tileReady[ty * tilesX + tx]) continue;
                tileReady[ty * tilesX + tx] = true;
                TilesDrawn++;
                int sx = tx * tile, sy = ty * tile, sw = Math.Min(tile, still.Width - sx), sh = Math.Min(tile, still.Height - sy);
                var box = new ShadowBox(Frame, fromStill + new Vector2(sx + sw / 2f, sy + sh / 2f), Math.Max(sw, sh));
                DrawScissored(still.Target, Frame.Camera(stillCentre), Frame.Projection(still.Width, still.Height), sx, sy, sw, sh, drawStillTile, box);
            }
    }

    /// <summary>Clears and draws one rectangle of a target (pixels from its lower left) with the target's whole projection.</summary>
    private static void DrawScissored(RenderTexture2D target, Camera3D cam, Matrix4x4 proj, int x, int y, int w, int h, Action<ShadowBox> draw, ShadowBox box)
    {
        Raylib.BeginTextureMode(target);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Raylib.ClearBackground(Color.White);
        Raylib.BeginMode3D(cam);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.Scalef(-1, 1, 1);
        Rlgl.DisableBackfaceCulling();
        draw(box);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Makes the focus map for this frame: the still world's depth around <paramref name="centre"/>
    /// copied in (or, without copying, drawn by <paramref name="drawStill"/>), then what moves drawn on top.
    /// </summary>
    public void DrawFocus(Vector2 centre, Action drawStill, Action drawMoving, out Matrix4x4 view, out Matrix4x4 projection)
    {
        var cam = Frame.Camera(centre);
        var proj = Frame.Projection(Resolution, Resolution);
        if (Layered && still is { Valid: true })
        {
            // Lower-left corners of the two maps in texels of the sun's view: the focus map's texel t
            // is the still map's texel t + (fromFocus - fromStill).
            var fromFocus = centre - new Vector2(Resolution / 2);
            var fromStill = stillCentre - new Vector2(still.Width / 2, still.Height / 2);
            int x0 = (int)Math.Max(fromFocus.X, fromStill.X), y0 = (int)Math.Max(fromFocus.Y, fromStill.Y);
            int x1 = (int)Math.Min(fromFocus.X + Resolution, fromStill.X + still.Width), y1 = (int)Math.Min(fromFocus.Y + Resolution, fromStill.Y + still.Height);
            if (x1 > x0 && y1 > y0) ReadyTiles(x0 - (int)fromStill.X, y0 - (int)fromStill.Y, x1 - (int)fromStill.X, y1 - (int)fromStill.Y);
            if (Gl.CanCopyDepth)
            {
                // The driver's own copy of the overlap: a plain copy of memory, the cheapest way. What
                // the copy does not reach (off the level's edge) is cleared first; a clear the copy
                // would overwrite is skipped, for the copy would have to wait for it.
                if (x1 - x0 < Resolution || y1 - y0 < Resolution)
                {
                    Raylib.BeginTextureMode(focus.Target);
                    Raylib.ClearBackground(Color.White);
                    Raylib.EndTextureMode();
                }
                Gl.CopyDepth(still.Target.Id, focus.Target.Id, x0 - (int)fromStill.X, y0 - (int)fromStill.Y, x0 - (int)fromFocus.X, y0 - (int)fromFocus.Y, x1 - x0, y1 - y0);
            }
            else
            {
                Raylib.BeginTextureMode(focus.Target);
                Raylib.ClearBackground(Color.White);
                CopyByDrawing(fromFocus - fromStill, still);
            }
            Draw(focus.Target, cam, proj, clear: false, drawMoving, out view, out projection);
        }
        else DrawWhole(focus.Target, cam, proj, drawStill, drawMoving, out view, out projection);
    }

    /// <summary>Without the level's map: the still casters and what moves, drawn into the focus map each frame.</summary>
    private static void DrawWhole(RenderTexture2D target, Camera3D cam, Matrix4x4 proj, Action drawStill, Action drawMoving, out Matrix4x4 view, out Matrix4x4 projection) =>
        Draw(target, cam, proj, clear: true, () => { drawStill(); drawMoving(); }, out view, out projection);

    /// <summary>
    /// Without the driver's copy (a GL library that does not export it): a quad over the focus map
    /// writes the still map's depth; it ends the texture mode the caller began.
    /// </summary>
    private void CopyByDrawing(Vector2 offset, DepthTarget still)
    {
        Raylib.SetShaderValue(copy, copyOffset, offset, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(copy);
        // Depth is only written with the test on; every texel passes against the clear.
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(still.Target.Depth.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex2f(-1, -1); Rlgl.Vertex2f(1, -1); Rlgl.Vertex2f(1, 1); Rlgl.Vertex2f(-1, 1);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    private static void Draw(RenderTexture2D target, Camera3D cam, Matrix4x4 proj, bool clear, Action draw) =>
        Draw(target, cam, proj, clear, draw, out _, out _);

    private static void Draw(RenderTexture2D target, Camera3D cam, Matrix4x4 proj, bool clear, Action draw, out Matrix4x4 view, out Matrix4x4 projection)
    {
        Raylib.BeginTextureMode(target);
        if (clear) Raylib.ClearBackground(Color.White);
        Raylib.BeginMode3D(cam);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.Scalef(-1, 1, 1);
        view = Rlgl.GetMatrixModelview();
        projection = Rlgl.GetMatrixProjection();
        Rlgl.DisableBackfaceCulling();
        draw();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        focus.Dispose();
        still?.Dispose();
        Raylib.UnloadShader(copy);
    }
}

/// <summary>The square of the sun's view the focus map covers, for skipping casters that fall outside it.</summary>
internal readonly struct ShadowBox(SunFrame frame, Vector2 centre, int side)
{
    private readonly float half = side / 2f;

    /// <summary>True when a sphere (game-world coordinates) may throw shadow into the map.</summary>
    public bool Touches(Vector3 position, float radius)
    {
        var t = frame.Texels(new Vector3(-position.X, position.Y, position.Z)) - centre;
        float r = radius / frame.Texel;
        return MathF.Abs(t.X) <= half + r && MathF.Abs(t.Y) <= half + r;
    }

    /// <summary>True when a box (game-world coordinates) may throw shadow into the map.</summary>
    public bool Touches(Vector3 min, Vector3 max) => Touches((min + max) / 2, (max - min).Length() / 2);
}
