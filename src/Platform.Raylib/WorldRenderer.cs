using System.Numerics;
using System.Text;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Raylib_cs;
using EngineColor = Mirrowisp.Platform.Rendering.Color;
using EngineTexture = Mirrowisp.Platform.Rendering.Texture;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// Draws what the main camera sees into its viewport: the clear colour (the one fill of the window), then every enabled sprite on an active
/// object in sorting order (ties in registration order), each one textured quad (collected into one vertex buffer where the GPU allows). A camera with a post effect or a
/// reduced render scale is drawn into an off-screen image first and then copied into the viewport.
/// </summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly TextureCache textures;
    private readonly SpriteBatch batch = new();
    private readonly WorldDrawList list = new();

    private RenderTexture2D target;
    private bool hasTarget;
    private Shader grayscale;
    private bool grayscaleTried, grayscaleReady;

    public WorldRenderer(TextureCache textures) { this.textures = textures; }

    /// <summary>Collect sprites into one vertex buffer (the default) instead of one draw call each.</summary>
    public bool Batched { get; set; } = true;

    /// <summary>
    /// Large sprites are drawn as the parts of their picture that show (see <see cref="SpriteCoverage"/>) when batched;
    /// false draws each as one blended quad (to compare: both give the same picture).
    /// </summary>
    public bool DrawInParts { get; set; } = true;

    /// <summary>Sprites drawn in the last frame (after culling against the camera's view).</summary>
    public int DrawnSprites { get; private set; }

    /// <summary>The pixels the last frame's sprites covered, blended and opaque (batched drawing only): the rasteriser's work.</summary>
    public double BlendedPixels { get; private set; }
    public double OpaquePixels { get; private set; }

    /// <summary>
    /// Fills the window (once: the viewport in the camera's colour, anything around it black) and draws the main
    /// camera's view into it; without a camera the window is just cleared black. A world <paramref name="hidden"/>
    /// under an opaque widget that covers the camera's whole viewport is not drawn at all: the window is only cleared.
    /// </summary>
    public void Draw(World world, int screenWidth, int screenHeight, bool hidden = false)
    {
        DrawnSprites = 0;
        BlendedPixels = OpaquePixels = 0;
        var camera = Camera.Main;
        if (camera == null || hidden)
        {
            list.Clear();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (hidden) world.Profile?.Count("hidden world frames");
            return;
        }
        var vr = camera.ViewportRect;
        int vx = (int)MathF.Round(vr.X * screenWidth);
        int vy = (int)MathF.Round((1f - vr.Y - vr.Height) * screenHeight);
        int vw = (int)MathF.Round(vr.Width * screenWidth);
        int vh = (int)MathF.Round(vr.Height * screenHeight);
        if (vw <= 0 || vh <= 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            return;
        }

        // The shader is made on the first frame drawn (a loading one), not on the frame of the first freeze.
        bool grayReady = EnsureGrayscale();
        bool gray = string.Equals(camera.PostEffect, "grayscale", StringComparison.OrdinalIgnoreCase) && grayReady;
        if (gray) world.Profile?.Count("grayscale frames");
        float renderScale = Math.Clamp(camera.RenderScale, 0.05f, 1f);
        var background = camera.BackgroundColor.ToRaylib();
        int count = list.Gather(world, camera);

        // Grey is a weighted sum of the channels, so blending grey sprites gives the grey of the blended picture:
        // drawn batched, the effect costs nothing beyond the one pass (no off-screen picture and second full-screen copy).
        bool grayInOnePass = gray && Batched && batch.Available;
        if ((!gray || grayInOnePass) && renderScale >= 0.999f)
        {
            Fill(vx, vy, vw, vh, screenWidth, screenHeight, grayInOnePass ? Gray(background) : background, viewportToo: true);
            Raylib.BeginScissorMode(vx, vy, vw, vh);
            DrawSprites(camera, count, vx, vy, vw, vh, screenWidth, screenHeight, grayInOnePass ? grayscale : null);
            if (!grayWarmed && count > 0 && grayReady && batch.Available)
            {
                // Invisible quads (no colour, so nothing blends in) through the shader in both blend modes: a software
                // renderer compiles a shader for each when it first covers pixels with it, now rather than at the first freeze.
                grayWarmed = true;
                // It builds them apart for the textures it samples, pictures whose sides are powers of two (the sprite
                // atlas) and others (the stage's backdrops): one of each kind uploaded, the world's sprites just were.
                batch.Begin(screenWidth, screenHeight, grayscale);
                if (textures.FirstUploaded(powerOfTwoSides: true) is { } atlas) WarmQuads(atlas, vx, vy);
                if (textures.FirstUploaded(powerOfTwoSides: false) is { } other) WarmQuads(other, vx, vy);
                batch.End();
            }
            Raylib.EndScissorMode();
            return;
        }

        int tw = Math.Max(1, (int)(vw * renderScale)), th = Math.Max(1, (int)(vh * renderScale));
        EnsureTarget(tw, th);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(background);
        DrawSprites(camera, count, 0, 0, tw, th, tw, th);
        Raylib.EndTextureMode();
        // The copy covers the viewport; only the bars around it need filling.
        Fill(vx, vy, vw, vh, screenWidth, screenHeight, background, viewportToo: false);
        if (gray) Raylib.BeginShaderMode(grayscale);
        // Render textures are stored bottom-up: a negative source height turns them the right way.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(vx, vy, vw, vh), Vector2.Zero, 0f, Raylib_cs.Color.White);
        if (gray) Raylib.EndShaderMode();
    }

    /// <summary>
    /// Clears the bars around the viewport black and (when asked) the viewport in its colour, each pixel once: a
    /// clear limited by the scissor box costs far less than a drawn rectangle under a software renderer.
    /// </summary>
    private static void Fill(int vx, int vy, int vw, int vh, int sw, int sh, Raylib_cs.Color background, bool viewportToo)
    {
        if (vx <= 0 && vy <= 0 && vx + vw >= sw && vy + vh >= sh)
        {
            if (viewportToo) Raylib.ClearBackground(background);
            return;
        }
        var black = Raylib_cs.Color.Black;
        int top = Math.Clamp(vy, 0, sh), bottom = Math.Clamp(vy + vh, 0, sh);
        ClearArea(0, 0, sw, top, black);
        ClearArea(0, bottom, sw, sh - bottom, black);
        ClearArea(0, top, Math.Clamp(vx, 0, sw), bottom - top, black);
        int right = Math.Clamp(vx + vw, 0, sw);
        ClearArea(right, top, sw - right, bottom - top, black);
        if (viewportToo) ClearArea(vx, vy, vw, vh, background);
    }

    private static void ClearArea(int x, int y, int width, int height, Raylib_cs.Color color)
    {
        if (width <= 0 || height <= 0) return;
        Raylib.BeginScissorMode(x, y, width, height);
        Raylib.ClearBackground(color);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Draws what the main camera of <paramref name="world"/> sees into an off-screen image of the given size (its
    /// viewport rectangle is ignored: the whole image is the view) and returns that image, stored bottom-up. False
    /// when the world has no camera. Used for a world shown inside a widget.
    /// </summary>
    public bool DrawOffScreen(World world, int width, int height, out Texture2D texture)
    {
        texture = default;
        DrawnSprites = 0;
        Camera? camera;
        var previous = World.CurrentOrNull;
        World.Current = world;   // the camera's view and the sprites' placement are read in that world
        try
        {
            camera = Camera.Main;
            if (camera == null || width <= 0 || height <= 0) return false;
            // The bullets are quad sources of the pool, gathered too: without them a world in a widget shows its ninja dodging nothing.
            int count = list.Gather(world, camera);
            EnsureTarget(width, height);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(camera.BackgroundColor.ToRaylib());
            DrawSprites(camera, count, 0, 0, width, height, width, height);
            Raylib.EndTextureMode();
        }
        finally { World.Current = previous; }
        texture = target.Texture;
        return true;
    }

    private bool grayWarmed;

    private void WarmQuads(Texture2D texture, int vx, int vy)
    {
        batch.Add(texture, 0f, 0f, 1f, 1f, vx + 8f, vy + 8f, 16f, 16f, 0f, 0f, 1f, 1f, 0f, 0u, false);
        batch.Add(texture, 0f, 0f, 1f, 1f, vx + 8f, vy + 8f, 16f, 16f, 0f, 0f, 1f, 1f, 0f, 0u, true);
    }

    private static Raylib_cs.Color Gray(Raylib_cs.Color c)
    {
        byte luma = (byte)Math.Clamp(MathF.Round(0.299f * c.R + 0.587f * c.G + 0.114f * c.B), 0f, 255f);
        return new Raylib_cs.Color(luma, luma, luma, c.A);
    }

    private void DrawSprites(Camera camera, int count, int ox, int oy, int width, int height, int framebufferWidth, int framebufferHeight, Shader? shader = null)
    {
        var cam = camera.Transform.Position;
        float pixelsPerUnit = height / (2f * camera.OrthographicSize);
        float cx = ox + width * 0.5f, cy = oy + height * 0.5f;
        bool batched = Batched && batch.Available;
        if (batched) batch.Begin(framebufferWidth, framebufferHeight, shader);
        bool additive = false;
        int nextSource = 0;
        var view = camera.WorldViewRect();
        var sprites = list.Sprites;
        var sources = list.Sources;
        int sourceCount = sources.Length;
        for (int i = 0; i < count; i++)
        {
            var r = sprites[i];
            // Quad sources go in before the first renderer that sorts after them.
            while (nextSource < sourceCount && sources[nextSource].SortingOrder < r.SortingOrder)
                DrawQuads(sources[nextSource++], view, cam, pixelsPerUnit, cx, cy, batched, ref additive);
            if (r.Sprite is not { } sprite) continue;   // gathered with one; nothing can take it away before drawing
            var t = r.Transform;
            var p = t.Position;
            var s = t.LossyScale;
            var q = t.Rotation;
            float w = sprite.WorldWidth * MathF.Abs(s.X) * pixelsPerUnit;
            float h = sprite.WorldHeight * MathF.Abs(s.Y) * pixelsPerUnit;
            bool flipX = r.FlipX ^ (s.X < 0f), flipY = r.FlipY ^ (s.Y < 0f);
            float x = cx + (p.X - cam.X) * pixelsPerUnit, y = cy - (p.Y - cam.Y) * pixelsPerUnit;
            // The angle about z (counter-clockwise, as the world's y axis points up).
            float radians = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            var texture = textures.Get(sprite.Texture);
            if (batched)
            {
                float iw = 1f / texture.Width, ih = 1f / texture.Height;
                if (DrawInParts && sprite.Coverage is { } coverage)
                    batch.AddParts(texture, sprite.X * iw, sprite.Y * ih, (sprite.X + sprite.Width) * iw, (sprite.Y + sprite.Height) * ih,
                        x, y, w, h, sprite.PivotX, sprite.PivotY, flipX ? -1f : 1f, flipY ? -1f : 1f, radians, Pack(r.Color), r.Additive, coverage);
                else
                    batch.Add(texture, sprite.X * iw, sprite.Y * ih, (sprite.X + sprite.Width) * iw, (sprite.Y + sprite.Height) * ih,
                        x, y, w, h, sprite.PivotX, sprite.PivotY, flipX ? -1f : 1f, flipY ? -1f : 1f, radians, Pack(r.Color), r.Additive);
                continue;
            }
            if (r.Additive != additive)
            {
                if (additive) Raylib.EndBlendMode();
                else Raylib.BeginBlendMode(BlendMode.Additive);
                additive = r.Additive;
            }
            // A mirrored quad turns about the same pivot, so the pivot moves to the other side of the image.
            float pivotX = flipX ? 1f - sprite.PivotX : sprite.PivotX;
            float pivotY = flipY ? sprite.PivotY : 1f - sprite.PivotY;
            var source = new Rectangle(sprite.X, sprite.Y, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height);
            // The screen's y axis points down, so the visible turn is the other way round.
            Raylib.DrawTexturePro(texture, source, new Rectangle(x, y, w, h), new Vector2(pivotX * w, pivotY * h),
                -radians * (180f / MathF.PI), r.Color.ToRaylib());
        }
        while (nextSource < sourceCount) DrawQuads(sources[nextSource++], view, cam, pixelsPerUnit, cx, cy, batched, ref additive);
        list.Clear();   // hold no renderer past the frame
        if (additive) Raylib.EndBlendMode();
        if (batched && !batch.End()) Log.Warning("render: vertex arrays are not available; drawing sprites one by one");
        if (batched)
        {
            BlendedPixels += batch.BlendedPixels;
            OpaquePixels += batch.OpaquePixels;
        }
        DrawnSprites += count;
    }

    /// <summary>A quad source's sprites, straight from its span into the batch (or one by one without one).</summary>
    private void DrawQuads(QuadSource source, Rect view, Vector3 cam, float pixelsPerUnit, float cx, float cy, bool batched, ref bool additive)
    {
        var quads = source.Quads;
        bool wantAdditive = source.Additive;
        EngineTexture? lastTexture = null;
        Texture2D texture = default;
        float iw = 0f, ih = 0f;
        int drawn = 0;
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            var sprite = q.Sprite;
            if (sprite == null || q.Color.a <= 0f) continue;
            float ww = sprite.WorldWidth * MathF.Abs(q.ScaleX), wh = sprite.WorldHeight * MathF.Abs(q.ScaleY);
            float reach = ww + wh;   // more than the half-diagonal from any pivot: a cheap bound
            if (q.X + reach < view.X || q.X - reach > view.XMax || q.Y + reach < view.Y || q.Y - reach > view.YMax) continue;
            if (!ReferenceEquals(sprite.Texture, lastTexture))
            {
                lastTexture = sprite.Texture;
                texture = textures.Get(lastTexture);
                iw = 1f / texture.Width;
                ih = 1f / texture.Height;
            }
            float w = ww * pixelsPerUnit, h = wh * pixelsPerUnit;
            float x = cx + (q.X - cam.X) * pixelsPerUnit, y = cy - (q.Y - cam.Y) * pixelsPerUnit;
            float mirrorX = q.ScaleX < 0f ? -1f : 1f, mirrorY = q.ScaleY < 0f ? -1f : 1f;
            drawn++;
            if (batched)
            {
                batch.Add(texture, sprite.X * iw, sprite.Y * ih, (sprite.X + sprite.Width) * iw, (sprite.Y + sprite.Height) * ih,
                    x, y, w, h, sprite.PivotX, sprite.PivotY, mirrorX, mirrorY, q.Radians, Pack(q.Color), wantAdditive);
                continue;
            }
            if (wantAdditive != additive)
            {
                if (additive) Raylib.EndBlendMode();
                else Raylib.BeginBlendMode(BlendMode.Additive);
                additive = wantAdditive;
            }
            bool flipX = mirrorX < 0f, flipY = mirrorY < 0f;
            float pivotX = flipX ? 1f - sprite.PivotX : sprite.PivotX;
            float pivotY = flipY ? sprite.PivotY : 1f - sprite.PivotY;
            var src = new Rectangle(sprite.X, sprite.Y, flipX ? -sprite.Width : sprite.Width, flipY ? -sprite.Height : sprite.Height);
            Raylib.DrawTexturePro(texture, src, new Rectangle(x, y, w, h), new Vector2(pivotX * w, pivotY * h),
                -q.Radians * (180f / MathF.PI), q.Color.ToRaylib());
        }
        DrawnSprites += drawn;
    }

    private static uint Pack(EngineColor c)
    {
        var b = c.ToRaylib();
        return b.R | (uint)b.G << 8 | (uint)b.B << 16 | (uint)b.A << 24;
    }

    private void EnsureTarget(int width, int height)
    {
        if (hasTarget && target.Texture.Width == width && target.Texture.Height == height) return;
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        World.CurrentOrNull?.Profile?.Count("render targets made");
        target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        hasTarget = true;
    }

    private unsafe bool EnsureGrayscale()
    {
        if (grayscaleTried) return grayscaleReady;
        grayscaleTried = true;
        World.CurrentOrNull?.Profile?.Count("shaders compiled");
        string source = Rlgl.GetVersion() == GlVersion.OpenGlEs20 ? GrayscaleGlsl100 : GrayscaleGlsl330;
        var bytes = Encoding.ASCII.GetBytes(source + "\0");
        fixed (byte* fs = bytes) grayscale = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
        grayscaleReady = grayscale.Id != 0 && grayscale.Id != Rlgl.GetShaderIdDefault();
        if (!grayscaleReady) Log.Warning("render: the grayscale shader did not compile; the effect is off");
        return grayscaleReady;
    }

    // Luminance by the Rec. 601 weights; the default vertex shader supplies the texture coordinate and tint.
    private const string GrayscaleGlsl330 = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main()
{
    vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    float luma = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(luma, luma, luma, texel.a);
}";

    private const string GrayscaleGlsl100 = @"#version 100
precision mediump float;
varying vec2 fragTexCoord;
varying vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
void main()
{
    vec4 texel = texture2D(texture0, fragTexCoord) * colDiffuse * fragColor;
    float luma = dot(texel.rgb, vec3(0.299, 0.587, 0.114));
    gl_FragColor = vec4(luma, luma, luma, texel.a);
}";

    public void Dispose()
    {
        batch.Dispose();
        if (hasTarget) Raylib.UnloadRenderTexture(target);
        hasTarget = false;
        if (grayscaleReady) Raylib.UnloadShader(grayscale);
        grayscaleReady = false;
    }
}
