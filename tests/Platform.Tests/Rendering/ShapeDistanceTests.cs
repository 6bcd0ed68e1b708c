using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests.Rendering;

public class ShapeDistanceTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(40f, 0f)]
    [InlineData(-25f, 30f)]
    [InlineData(200f, -150f)]
    public void A_union_of_many_parts_gives_the_true_distance_far_from_them(float x, float y)
    {
        // Enough parts for the union to index them by cell.
        var parts = Enumerable.Range(0, 10).Select(i => Shape.Circle(MathF.Cos(i) * 6f, MathF.Sin(i) * 6f, 2f)).ToArray();
        float exact = parts.Min(p => p.Distance(x, y));
        Assert.Equal(exact, Shape.Union(parts).Distance(x, y), 3);
    }

    [Fact]
    public void A_glow_around_a_many_part_union_fades_out_instead_of_filling_its_box()
    {
        var parts = Enumerable.Range(0, 10).Select(i => Shape.Circle(64 + MathF.Cos(i) * 6f, 64 + MathF.Sin(i) * 6f, 3f)).ToArray();
        var c = new PixelCanvas(128, 128);
        c.Glow(Shape.Union(parts), 20, Paint.Solid(Color.White));
        var img = c.ToImage();
        // A corner of the glow's reach (about 29 px away diagonally) lies beyond its radius: nothing there.
        int o = ((64 - 24) * 128 + (64 - 24)) * 4;
        Assert.Equal(0, img.Rgba[o + 3]);
    }
}
