using Raylib_cs;
using Mirrowisp.Platform.Rendering;
using EngineTexture = Mirrowisp.Platform.Rendering.Texture;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>Uploads engine textures to the GPU on first use and keeps the handle on the texture.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class GpuTexture
    {
        public Texture2D Handle;
        public required TextureCache Owner;
    }

    private readonly List<EngineTexture> uploaded = new(64);

    public int Count => uploaded.Count;

    /// <summary>Drop each texture's pixels once uploaded (for a process with one window for its whole life).</summary>
    public bool ReleaseUploadedPixels { get; set; }

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.BackendHandle is GpuTexture gpu && gpu.Owner == this) return gpu.Handle;
        var pixels = texture.Image
            ?? throw new InvalidOperationException($"texture '{texture.Name}' released its pixels after another window uploaded it; keep them to upload it again");
        var handle = Upload(pixels);
        if (Mirrowisp.Platform.Core.World.CurrentOrNull?.Profile is { } profile)
        {
            profile.Count("texture uploads");
            Mirrowisp.Platform.Core.Log.Info($"render: uploaded texture '{texture.Name}' ({pixels.Width}x{pixels.Height})");
        }
        texture.BackendHandle = new GpuTexture { Handle = handle, Owner = this };
        uploaded.Add(texture);
        if (ReleaseUploadedPixels) texture.ReleasePixels();
        return handle;
    }

    /// <summary>
    /// The first uploaded texture whose sides are (or, with false, are not both) powers of two; null when there is
    /// none. A software renderer builds its shaders apart for the two kinds.
    /// </summary>
    public Texture2D? FirstUploaded(bool powerOfTwoSides)
    {
        foreach (var t in uploaded)
        {
            if (t.BackendHandle is not GpuTexture gpu || gpu.Owner != this) continue;
            bool pot = int.IsPow2(gpu.Handle.Width) && int.IsPow2(gpu.Handle.Height);
            if (pot == powerOfTwoSides) return gpu.Handle;
        }
        return null;
    }

    /// <summary>Uploads the texture now if it is not yet and still has its pixels (else it is left for its first use to decide).</summary>
    public void Prepare(EngineTexture texture)
    {
        if (texture.BackendHandle is GpuTexture gpu && gpu.Owner == this) return;
        if (texture.HasPixels) Get(texture);
    }

    private static unsafe Texture2D Upload(ImageData source)
    {
        Texture2D handle;
        fixed (byte* pixels = source.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            handle = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(handle, TextureFilter.Bilinear);
        // Clamp so filtering at a sprite on the texture's border does not pull in the opposite border.
        Raylib.SetTextureWrap(handle, TextureWrap.Clamp);
        return handle;
    }

    public void Dispose()
    {
        foreach (var t in uploaded)
        {
            if (t.BackendHandle is GpuTexture gpu && gpu.Owner == this)
            {
                Raylib.UnloadTexture(gpu.Handle);
                t.BackendHandle = null;
            }
        }
        uploaded.Clear();
    }
}
