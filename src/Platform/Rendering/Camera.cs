using System.Numerics;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Platform.Rendering;

/// <summary>
/// An orthographic camera looking down -z at its object's x and y. <see cref="ViewportRect"/> is the part of the
/// screen it draws into, in fractions with the origin at the lower left.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 8f;
    public Rect ViewportRect { get; set; } = new(0, 0, 1, 1);
    public Color BackgroundColor { get; set; } = Color.Black;
    public bool AllowDynamicResolution { get; set; }
    /// <summary>Render-buffer scale (1 = full resolution); the backend honours it where it can.</summary>
    public float RenderScale { get; set; } = 1f;
    /// <summary>A full-screen image effect applied after drawing (for example "grayscale"); null for none.</summary>
    public string? PostEffect { get; set; }

    /// <summary>The enabled camera tagged MainCamera in the current world; null when there is none.</summary>
    public static Camera? Main => MainOf(World.CurrentOrNull);

    internal override void JoinWorld(World world) => world.cameras.Add(this);
    internal override void LeaveWorld(World world) => world.cameras.Remove(this);

    internal static Camera? MainOf(World? w)
    {
        if (w == null) return null;
        var list = w.cameras;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.destroyed && c.Enabled && c.GameObject.activeInTree && c.GameObject.Tag == "MainCamera") return c;
        }
        return null;
    }

    private World W => GameObject.WorldOrNull ?? World.Current;

    /// <summary>Pixel size of the viewport on screen.</summary>
    public float PixelWidth => ViewportRect.Width * W.ScreenWidth;
    public float PixelHeight => ViewportRect.Height * W.ScreenHeight;
    public float Aspect => PixelHeight <= 0 ? 1f : PixelWidth / PixelHeight;
    public float HalfHeight => OrthographicSize;
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect WorldViewRect()
    {
        var p = Transform.Position;
        return new Rect(p.X - HalfWidth, p.Y - HalfHeight, HalfWidth * 2, HalfHeight * 2);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var p = Transform.Position;
        return new Vector3((world.X - p.X) / (2 * HalfWidth) + 0.5f, (world.Y - p.Y) / (2 * HalfHeight) + 0.5f, world.Z - p.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var p = Transform.Position;
        return new Vector3(p.X + (viewport.X - 0.5f) * 2 * HalfWidth, p.Y + (viewport.Y - 0.5f) * 2 * HalfHeight, p.Z + viewport.Z);
    }

    /// <summary>Screen pixels have their origin at the lower left, like the viewport.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = W;
        float vx = (screen.X / w.ScreenWidth - ViewportRect.X) / ViewportRect.Width;
        float vy = (screen.Y / w.ScreenHeight - ViewportRect.Y) / ViewportRect.Height;
        return ViewportToWorldPoint(new Vector3(vx, vy, screen.Z));
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var w = W;
        var v = WorldToViewportPoint(world);
        return new Vector3((ViewportRect.X + v.X * ViewportRect.Width) * w.ScreenWidth,
                           (ViewportRect.Y + v.Y * ViewportRect.Height) * w.ScreenHeight, v.Z);
    }
}
