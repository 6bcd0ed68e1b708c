/*
 * Packs generated images into atlas pages and checks the result pixel by pixel. Each image carries
 * its own coordinates and a tag in its colours, so a shifted, swapped or overwritten copy is
 * noticed. The checks cover the placement, the distance between neighbours and the border around
 * each sprite, which has to repeat the nearest edge pixel.
 */
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests.Rendering;

public class AtlasBuilderTests
{
    private const int Padding = 2;

    [Theory]
    [InlineData(256, 60, 1)]   // many small images spread over several pages
    [InlineData(512, 200, 7)]
    public void Packed_sprites_stay_apart_by_the_padding_and_keep_their_pixels(int pageSize, int count, int seed)
    {
        var rng = new Random(seed);
        var builder = new AtlasBuilder("test", pageSize, Padding);
        var images = new List<ImageData>();
        for (int i = 0; i < count; i++)
        {
            // Sides run from 1 to pageSize / 4 - 1, so up to 63 on a page of 256, and every image
            // fits on a page with its padding.
            var img = Distinct(rng.Next(1, pageSize / 4), rng.Next(1, pageSize / 4), i);
            images.Add(img);
            Assert.Equal(i, builder.Add($"s{i}", img));
        }
        var atlas = builder.Build();

        Assert.Equal(count, atlas.Sprites.Count);
        for (int i = 0; i < count; i++)
        {
            var s = atlas.Sprites[i];
            Assert.Equal($"s{i}", s.Name);
            Assert.Equal((images[i].Width, images[i].Height), (s.Width, s.Height));
            Assert.True(s.X >= Padding && s.Y >= Padding && s.X + s.Width + Padding <= s.Texture.Width && s.Y + s.Height + Padding <= s.Texture.Height,
                $"{s.Name} and its padding leave the page");
            // Comparing with earlier sprites only is enough to test each pair once.
            for (int j = 0; j < i; j++)
            {
                var o = atlas.Sprites[j];
                if (o.Texture != s.Texture) continue;
                // Each sprite owns its padding, so the gap is twice as wide. A sprite at X = 2
                // with width 10 lets its right neighbour start at 2 + 10 + 4 = 16 or later.
                bool apart = s.X + s.Width + 2 * Padding <= o.X || o.X + o.Width + 2 * Padding <= s.X ||
                             s.Y + s.Height + 2 * Padding <= o.Y || o.Y + o.Height + 2 * Padding <= s.Y;
                Assert.True(apart, $"{s.Name} and {o.Name} overlap or share padding");
            }
            AssertCopiedWithExtrudedEdges(images[i], s);
        }
    }

    [Fact]
    public void An_image_larger_than_a_page_gets_its_own_texture()
    {
        var builder = new AtlasBuilder("test", 64, Padding);
        builder.Add("small", Distinct(10, 10, 1));
        builder.Add("huge", Distinct(100, 30, 2));
        var atlas = builder.Build();

        Assert.NotSame(atlas["small"].Texture, atlas["huge"].Texture);
        AssertCopiedWithExtrudedEdges(Distinct(100, 30, 2), atlas["huge"]);
    }

    private static ImageData Distinct(int w, int h, int tag)
    {
        var img = new ImageData(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Red and green hold the position, blue the tag. The casts wrap above 255, which
                // the sizes and tags used here do not reach, though the alpha formula does.
                img.Rgba[i] = (byte)x; img.Rgba[i + 1] = (byte)y; img.Rgba[i + 2] = (byte)tag; img.Rgba[i + 3] = (byte)(tag * 7 + 1);
            }
        return img;
    }

    private static void AssertCopiedWithExtrudedEdges(ImageData src, Sprite s)
    {
        var page = s.Texture.Pixels;
        for (int y = -Padding; y < src.Height + Padding; y++)
            for (int x = -Padding; x < src.Width + Padding; x++)
            {
                // Clamping turns a padding position into the nearest edge pixel: x = -2 reads
                // column 0, and x = Width + 1 reads column Width - 1.
                int sx = Math.Clamp(x, 0, src.Width - 1), sy = Math.Clamp(y, 0, src.Height - 1);
                int si = (sy * src.Width + sx) * 4, di = ((s.Y + y) * page.Width + s.X + x) * 4;
                Assert.True(src.Rgba.AsSpan(si, 4).SequenceEqual(page.Rgba.AsSpan(di, 4)), $"{s.Name} pixel ({x},{y}) differs");
            }
    }
}
