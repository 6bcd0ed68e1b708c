using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;
using Mirrowisp.Platform.RaylibBackend;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Tools.BackendDemo;

/// <summary>
/// A still scene for checking sprite placement by eye and between the two drawing paths: an "F" as drawn, turned
/// 90° counter-clockwise, flipped, mirrored about a corner pivot, and two squares whose sorting order is the
/// reverse of their creation order.
/// </summary>
public static class CheckScene
{
    public static int Run(string shotPrefix, bool gray)
    {
        var world = new World();
        World.Current = world;
        var host = new RaylibHost(world, "Mirrowisp", withAudio: false);
        var camera = new GameObject("camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = Color.FromHex(0x202020);
        camera.GameObject.AddComponent<Letterbox>();
        if (gray) camera.PostEffect = "grayscale";

        var f = LetterF();
        Place(f, new Vector2(-2.5f, 4f), 0f, Vector3.One, false);
        Place(f, new Vector2(2.5f, 4f), 90f, Vector3.One, false);
        Place(f, new Vector2(-2.5f, 0f), 0f, Vector3.One, true);
        var corner = new Sprite("F corner", f.Texture, 0, 0, f.Width, f.Height, 50f, 0f, 0f);
        Place(corner, new Vector2(2.5f, -1f), 0f, new Vector3(-1f, 1f, 1f), false);   // extends left of (2.5, -1)
        Place(corner, new Vector2(2.5f, -1f), 0f, Vector3.One * 0.25f, false);          // marks the pivot

        var square = new Sprite("square", f.Texture, 0, 0, 8, 8, 4f);
        var blue = Place(square, new Vector2(-0.5f, -5f), 0f, Vector3.One, false);
        blue.Color = Color.FromHex(0x3060ff);
        blue.SortingOrder = 2;
        var red = Place(square, new Vector2(0.5f, -5.5f), 0f, Vector3.One, false);
        red.Color = Color.FromHex(0xff3030);
        red.SortingOrder = 1;   // created later but drawn below the blue one

        for (int pass = 0; pass < 2; pass++)
        {
            host.BatchSprites = pass == 0;
            for (int i = 0; i < 3; i++) host.Step();
            host.RequestScreenshot($"{shotPrefix}-{(pass == 0 ? "batched" : "single")}.png");
            host.Step();
        }
        host.Dispose();
        return 0;
    }

    private static SpriteRenderer Place(Sprite sprite, Vector2 at, float degrees, Vector3 scale, bool flipX)
    {
        var go = new GameObject(sprite.Name);
        go.Transform.Position = at.XY0();
        go.Transform.LocalEulerAngles = new Vector3(0, 0, degrees);
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.FlipX = flipX;
        return r;
    }

    /// <summary>A white "F" on a 100 × 100 texture with a green dot in its top-left corner.</summary>
    private static Sprite LetterF()
    {
        var image = new ImageData(100, 100);
        void Fill(int x0, int y0, int x1, int y1, byte r, byte g, byte b)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    int o = (y * 100 + x) * 4;
                    image.Rgba[o] = r; image.Rgba[o + 1] = g; image.Rgba[o + 2] = b; image.Rgba[o + 3] = 255;
                }
        }
        Fill(0, 0, 8, 8, 255, 255, 255);        // the plain square sprite samples this corner
        Fill(20, 10, 35, 90, 255, 255, 255);    // stem
        Fill(20, 10, 80, 25, 255, 255, 255);    // top bar
        Fill(20, 45, 65, 58, 255, 255, 255);    // middle bar
        Fill(85, 5, 95, 15, 40, 220, 40);       // green dot, top right
        return new Sprite("F", new Texture("check", image), 0, 0, 100, 100, 50f);
    }
}
