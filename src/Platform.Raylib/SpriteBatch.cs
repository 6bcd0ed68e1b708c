using System.Numerics;
using System.Runtime.InteropServices;
using Mirrowisp.Platform.Rendering;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>
/// Collects textured quads into one vertex buffer, 4 vertices each with one shared index buffer, and draws them with
/// a few calls (one per run of the same texture and blend mode) through Raylib's default shader. Positions are
/// computed here, so the shader's matrix is the identity and vertices are in normalised device coordinates of the
/// current frame buffer. Indices are 16-bit, so a frame with more than <see cref="MaxQuadsPerDraw"/> quads is sent in
/// several buffers. A frame may draw its quads through another fragment shader instead (the grayscale effect, in the
/// same pass). Needs vertex arrays (OpenGL 3.3 and most others); <see cref="Available"/> is false where they are missing.
/// </summary>
internal sealed unsafe class SpriteBatch : IDisposable
{
    [StructLayout(LayoutKind.Sequential)]
    private struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;
    }

    private const int VertexSize = 20, VerticesPerQuad = 4, IndicesPerQuad = 6;
    /// <summary>The most quads one buffer holds: their vertices must be numbered by 16-bit indices.</summary>
    public const int MaxQuadsPerDraw = 65536 / VerticesPerQuad;

    private Vertex[] vertices = new Vertex[4096 * VerticesPerQuad];
    private uint vao, vbo, ebo;
    private int capacityQuads;
    private int quads;
    private float toNdcX, toNdcY;
    private readonly List<(int first, uint texture, QuadBlend blend)> runs = new(16);

    public bool Available { get; private set; }

    /// <summary>
    /// The pixels the quads since <see cref="Begin"/> cover (each quad's area; an unturned one clipped to the frame
    /// buffer): what a software renderer shades, blended and opaque apart.
    /// </summary>
    public double BlendedPixels { get; private set; }
    public double OpaquePixels { get; private set; }
    private float framebufferWidth, framebufferHeight;

    public SpriteBatch()
    {
        Available = Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 or GlVersion.OpenGlEs20;
    }

    private Shader shader;        // the shader the quads are drawn with; Raylib's default when its id is 0
    private bool ownShader;

    /// <param name="with">
    /// A fragment shader made with Raylib's default vertex shader (so the same vertex layout), used instead of the
    /// default one for every quad until the next Begin; none for the default.
    /// </param>
    public void Begin(int framebufferWidth, int framebufferHeight, Shader? with = null)
    {
        ownShader = with is { Id: not 0 };
        shader = with ?? default;
        quads = 0;
        runs.Clear();
        toNdcX = 2f / framebufferWidth;
        toNdcY = 2f / framebufferHeight;
        this.framebufferWidth = framebufferWidth;
        this.framebufferHeight = framebufferHeight;
        BlendedPixels = OpaquePixels = 0;
    }

    /// <summary>
    /// One quad of <paramref name="width"/> × <paramref name="height"/> pixels turned by <paramref name="radians"/>
    /// (counter-clockwise on screen) about its pivot at (<paramref name="x"/>, <paramref name="y"/>) in frame-buffer
    /// pixels (y down). A negative mirror sign flips the quad about its pivot.
    /// </summary>
    public void Add(Texture2D texture, float u0, float v0, float u1, float v1, float x, float y, float width, float height,
                    float pivotX, float pivotY, float mirrorX, float mirrorY, float radians, uint rgba, bool additive)
    {
        var (sin, cos) = MathF.SinCos(radians);
        // Corner offsets from the pivot, y up, mirrored and turned.
        float left = -pivotX * width * mirrorX, right = (1f - pivotX) * width * mirrorX;
        float bottom = -pivotY * height * mirrorY, top = (1f - pivotY) * height * mirrorY;
        Quad(texture, additive ? QuadBlend.Additive : QuadBlend.Alpha, x, y, left, top, right, bottom, cos, sin, u0, v0, u1, v1, rgba);
    }

    /// <summary>
    /// The same quad as <see cref="Add"/>, drawn as the parts of its picture that <paramref name="coverage"/> keeps:
    /// the empty cells are left out and, for a sprite blended normally with a fully opaque tint, the opaque ones are
    /// drawn without blending (unless the frame goes through another shader). Every part's corners are points of the whole quad's edges, so the parts meet without gaps.
    /// </summary>
    public void AddParts(Texture2D texture, float u0, float v0, float u1, float v1, float x, float y, float width, float height,
                         float pivotX, float pivotY, float mirrorX, float mirrorY, float radians, uint rgba, bool additive, SpriteCoverage coverage)
    {
        var (sin, cos) = MathF.SinCos(radians);
        float left = -pivotX * width * mirrorX, right = (1f - pivotX) * width * mirrorX;
        float bottom = -pivotY * height * mirrorY, top = (1f - pivotY) * height * mirrorY;
        var blended = additive ? QuadBlend.Additive : QuadBlend.Alpha;
        // Not through another shader (the grayscale of a freeze): a software renderer would compile that shader again,
        // without blending, on the first frame it is used, and the freeze must not begin with that wait.
        bool solidTint = !additive && rgba >> 24 == 255 && !ownShader;
        foreach (ref readonly var part in coverage.Parts)
        {
            var blend = part.Opaque && solidTint ? QuadBlend.Opaque : blended;
            Quad(texture, blend, x, y, Lerp(left, right, part.Left), Lerp(top, bottom, part.Top), Lerp(left, right, part.Right), Lerp(top, bottom, part.Bottom),
                cos, sin, Lerp(u0, u1, part.Left), Lerp(v0, v1, part.Top), Lerp(u0, u1, part.Right), Lerp(v0, v1, part.Bottom), rgba);
        }
    }

    /// <summary>Exactly <paramref name="a"/> at 0 and <paramref name="b"/> at 1, so a part's outer edges are the whole quad's.</summary>
    private static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    private void Quad(Texture2D texture, QuadBlend blend, float x, float y, float left, float top, float right, float bottom, float cos, float sin,
                      float u0, float v0, float u1, float v1, uint rgba)
    {
        if (quads == MaxQuadsPerDraw && !Flush()) return;
        if (runs.Count == 0 || runs[^1].texture != texture.Id || runs[^1].blend != blend)
            runs.Add((quads, texture.Id, blend));
        if ((quads + 1) * VerticesPerQuad > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        double area;
        if (sin == 0f && cos == 1f)
        {
            // Unturned (a backdrop): clipped to the frame buffer, as large ones often reach past it.
            float x0 = x + MathF.Min(left, right), x1 = x + MathF.Max(left, right);
            float y0 = y - MathF.Max(top, bottom), y1 = y - MathF.Min(top, bottom);
            area = (double)Math.Max(0f, Math.Min(x1, framebufferWidth) - Math.Max(x0, 0f)) * Math.Max(0f, Math.Min(y1, framebufferHeight) - Math.Max(y0, 0f));
        }
        else area = Math.Abs((double)(right - left) * (top - bottom));
        if (blend == QuadBlend.Opaque) OpaquePixels += area;
        else BlendedPixels += area;
        int i = quads * VerticesPerQuad;
        // Top left, top right, bottom right, bottom left: the index buffer makes (0 1 2) and (0 2 3) of them.
        Corner(i, x, y, left, top, cos, sin, u0, v0, rgba);
        Corner(i + 1, x, y, right, top, cos, sin, u1, v0, rgba);
        Corner(i + 2, x, y, right, bottom, cos, sin, u1, v1, rgba);
        Corner(i + 3, x, y, left, bottom, cos, sin, u0, v1, rgba);
        quads++;
    }

    private void Corner(int index, float x, float y, float lx, float ly, float cos, float sin, float u, float v, uint rgba)
    {
        float px = x + lx * cos - ly * sin;
        float py = y - (lx * sin + ly * cos);
        ref var vert = ref vertices[index];
        vert.X = px * toNdcX - 1f;
        vert.Y = 1f - py * toNdcY;
        vert.U = u;
        vert.V = v;
        vert.Rgba = rgba;
    }

    /// <summary>Draws the collected quads; false (nothing drawn) when the vertex array cannot be made.</summary>
    public bool End() => Flush();

    /// <summary>Draws what is collected and starts again empty, in the same texture and blend mode.</summary>
    private bool Flush()
    {
        if (quads == 0) return true;
        Rlgl.DrawRenderBatchActive();   // what Raylib queued before goes first
        if (!EnsureBuffers(quads)) return false;
        fixed (Vertex* data = vertices) Rlgl.UpdateVertexBuffer(vbo, data, quads * VerticesPerQuad * VertexSize, 0);

        uint shader = ownShader ? this.shader.Id : Rlgl.GetShaderIdDefault();
        int* locs = ownShader ? this.shader.Locs : Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Matrix4x4.Identity);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        // Mirrored quads wind the other way round; nothing here has a back to hide.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(vao);
        bool additive = false, blendOff = false;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            int end = r + 1 < runs.Count ? runs[r + 1].first : quads;
            bool off = run.blend == QuadBlend.Opaque;
            if (off != blendOff)
            {
                // Opaque texels replace the pixel, which is what blending them would give, without reading the frame.
                if (off) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                blendOff = off;
            }
            bool wantAdditive = run.blend == QuadBlend.Additive;
            if (!off && wantAdditive != additive)
            {
                // Changing the blend mode makes Raylib flush its own batch, which unbinds our shader and array.
                Rlgl.SetBlendMode(wantAdditive ? BlendMode.Additive : BlendMode.Alpha);
                additive = wantAdditive;
                Rlgl.EnableShader(shader);
                Rlgl.EnableVertexArray(vao);
            }
            Rlgl.EnableTexture(run.texture);
            Rlgl.DrawVertexArrayElements(run.first * IndicesPerQuad, (end - run.first) * IndicesPerQuad, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.EnableBackfaceCulling();
        if (blendOff) Rlgl.EnableColorBlend();
        if (additive) Rlgl.SetBlendMode(BlendMode.Alpha);

        var last = runs[^1];
        runs.Clear();
        runs.Add((0, last.texture, last.blend));
        quads = 0;
        return true;
    }

    private bool EnsureBuffers(int needed)
    {
        if (vao != 0 && needed <= capacityQuads) return true;
        Release();
        capacityQuads = Math.Min(MaxQuadsPerDraw, Math.Max(needed, vertices.Length / VerticesPerQuad));
        vao = Rlgl.LoadVertexArray();
        if (vao == 0 || !Rlgl.EnableVertexArray(vao))
        {
            Available = false;
            return false;
        }
        vbo = Rlgl.LoadVertexBuffer(null, capacityQuads * VerticesPerQuad * VertexSize, true);
        int* locs = Rlgl.GetShaderLocsDefault();
        uint position = (uint)locs[(int)ShaderLocationIndex.VertexPosition];
        uint texcoord = (uint)locs[(int)ShaderLocationIndex.VertexTexcoord01];
        uint color = (uint)locs[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 2, Rlgl.FLOAT, false, VertexSize, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(texcoord, 2, Rlgl.FLOAT, false, VertexSize, 8);
        Rlgl.EnableVertexAttribute(texcoord);
        Rlgl.SetVertexAttribute(color, 4, Rlgl.UNSIGNED_BYTE, true, VertexSize, 16);
        Rlgl.EnableVertexAttribute(color);
        // The same two triangles for every quad, bound to the vertex array once.
        var indices = new ushort[capacityQuads * IndicesPerQuad];
        for (int q = 0; q < capacityQuads; q++)
        {
            int v = q * VerticesPerQuad, k = q * IndicesPerQuad;
            indices[k] = (ushort)v; indices[k + 1] = (ushort)(v + 1); indices[k + 2] = (ushort)(v + 2);
            indices[k + 3] = (ushort)v; indices[k + 4] = (ushort)(v + 2); indices[k + 5] = (ushort)(v + 3);
        }
        fixed (ushort* data = indices) ebo = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return true;
    }

    private void Release()
    {
        if (ebo != 0) Rlgl.UnloadVertexBuffer(ebo);
        if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        if (vao != 0) Rlgl.UnloadVertexArray(vao);
        ebo = vbo = vao = 0;
    }

    public void Dispose() => Release();
}

/// <summary>How a quad's texels meet the frame: blended by their alpha, added, or (fully opaque texels) written as they are.</summary>
internal enum QuadBlend : byte { Alpha, Additive, Opaque }
