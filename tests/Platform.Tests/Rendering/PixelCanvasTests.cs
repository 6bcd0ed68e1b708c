/*
 * Draws simple shapes on small canvases and reads single pixels back, where the right value can be
 * worked out by hand. The tests cover edge coverage, the composite modes and the colour stored
 * under fully transparent pixels.
 */
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests.Rendering;

public class PixelCanvasTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)] // the same circle drawn through a scaling transform
    public void Circle_is_solid_inside_empty_outside_and_half_covered_on_its_edge(float scale)
    {
        int size = (int)(40 * scale);
        var canvas = new PixelCanvas(size, size);
        canvas.Scale(scale);
        canvas.Fill(Shape.Circle(20, 20, 10), Color.White);
        var img = canvas.ToImage();

        // Takes shape coordinates and finds the pixel after scaling: at 2.5, the point (20, 11.5)
        // falls in pixel (50, 28).
        byte Alpha(float x, float y) => img.Rgba[((int)(y * scale) * size + (int)(x * scale)) * 4 + 3];
        Assert.Equal(255, Alpha(20, 20));
        Assert.Equal(255, Alpha(20, 11.5f));
        Assert.Equal(0, Alpha(20, 31.5f));
        Assert.Equal(0, Alpha(3, 3));

        // a pixel whose centre lies exactly on the edge is half covered
        var edge = new PixelCanvas(40, 40);
        // The edge lies at 20.5 + 10 = 30.5, the centre of pixel 30.
        edge.Fill(Shape.Circle(20.5f, 20.5f, 10), Color.White);
        Assert.InRange(edge.GetPixel(30, 20).a, 0.47f, 0.53f);

        // total coverage matches the area, so edges are neither fattened nor thinned
        float covered = 0;
        for (int i = 3; i < img.Rgba.Length; i += 4) covered += img.Rgba[i] / 255f;
        Assert.InRange(covered, MathF.PI * 100 * scale * scale * 0.99f, MathF.PI * 100 * scale * scale * 1.01f);
    }

    /// <summary>
    /// Over mixes half red with half blue, Add keeps the blue and adds 0.5 red, Behind shows
    /// nothing through an opaque pixel, and Erase keeps the colour but halves the alpha.
    /// </summary>
    [Theory]
    [InlineData(CompositeMode.Over, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(CompositeMode.Add, 0.5f, 0f, 1f, 1f)]
    [InlineData(CompositeMode.Atop, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(CompositeMode.Behind, 0f, 0f, 1f, 1f)]
    [InlineData(CompositeMode.Erase, 0f, 0f, 1f, 0.5f)]
    public void Half_transparent_red_on_opaque_blue_composites_as_expected(CompositeMode mode, float r, float g, float b, float a)
    {
        var canvas = new PixelCanvas(4, 4);
        canvas.Clear(new Color(0, 0, 1, 1));
        // The box reaches past the canvas on each side, so no partly covered edge affects the
        // pixel that is read.
        canvas.Fill(Shape.Box(-1, -1, 5, 5), new Color(1, 0, 0, 0.5f), mode);
        var c = canvas.GetPixel(1, 1);
        Assert.Equal(r, c.r, 3); Assert.Equal(g, c.g, 3); Assert.Equal(b, c.b, 3); Assert.Equal(a, c.a, 3);
    }

    [Fact]
    public void Transparent_pixels_take_the_colour_of_their_visible_neighbours()
    {
        var canvas = new PixelCanvas(8, 8);
        canvas.Fill(Shape.Box(0, 0, 4, 8), new Color(1, 0.5f, 0, 1));
        var img = canvas.ToImage();
        int i = (3 * 8 + 4) * 4; // just right of the filled half
        Assert.Equal(0, img.Rgba[i + 3]);
        // The hidden colour matters because filtered sampling at the border mixes it in; black
        // there would leave a dark fringe.
        Assert.Equal(new byte[] { 255, 128, 0 }, img.Rgba[i..(i + 3)]);
    }
}
