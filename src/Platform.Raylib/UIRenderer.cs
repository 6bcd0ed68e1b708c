using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;
using Raylib_cs;

namespace Mirrowisp.Platform.RaylibBackend;

/// <summary>Draws the widgets' commands in order, scaled from reference pixels into the fitted viewport, then the fades.</summary>
internal sealed class UIRenderer : IDisposable
{
    private readonly TextureCache textures;
    private readonly GameFont font;
    // Worlds shown inside widgets get a renderer of their own, so their off-screen image is kept apart.
    private WorldRenderer? viewRenderer;

    public UIRenderer(TextureCache textures, GameFont font) { this.textures = textures; this.font = font; }

    public int DrawnCommands { get; private set; }

    /// <summary>The window pixels the last frame's fills, pictures and fades covered (text and outlines left out).</summary>
    public double CoveredPixels { get; private set; }

    /// <summary>Draws the commands of the last <see cref="UISystem.Refresh"/> (the caller refreshes first), from the first one that can be seen.</summary>
    public void Draw(UISystem ui, int screenWidth, int screenHeight)
    {
        var map = ui.Mapping;
        var commands = ui.Commands;
        bool scissor = false;
        Rect scissorRect = default;
        CoveredPixels = 0;
        for (int i = ui.FirstVisibleCommand; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            if (cmd.Clipped != scissor || (cmd.Clipped && cmd.Clip != scissorRect))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = cmd.Clipped;
                scissorRect = cmd.Clip;
                if (scissor)
                {
                    var c = map.ToWindow(cmd.Clip);
                    Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                }
            }
            var rect = map.ToWindow(cmd.Rect).ToRaylib();
            var color = cmd.Color.ToRaylib();
            switch (cmd.Kind)
            {
                // A fully transparent fill or picture (a hit area, a panel faded out) would leave every pixel as it is: not sent.
                case UIDrawKind.Fill:
                    if (color.A == 0) break;
                    CoveredPixels += (double)rect.Width * rect.Height;
                    Raylib.DrawRectangleRec(rect, color);
                    break;
                case UIDrawKind.Sprite when cmd.Sprite is { } s:
                    var texture = textures.Get(s.Texture);   // uploaded even while unseen, so it does not upload on the frame it shows
                    if (color.A == 0) break;
                    CoveredPixels += (double)rect.Width * rect.Height;
                    Raylib.DrawTexturePro(texture, new Rectangle(s.X, s.Y, s.Width, s.Height), rect, System.Numerics.Vector2.Zero, 0f, color);
                    break;
                case UIDrawKind.Outline:
                    float roundness = MathF.Min(0.5f, 28f * map.Scale / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
                    Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, MathF.Max(2f, cmd.LineWidth * map.Scale), color);
                    break;
                case UIDrawKind.Text when cmd.Text is { } text:
                    font.Draw(text, rect, cmd.FontSize * map.Scale, cmd.Alignment, cmd.Wrap, cmd.LineSpacing, color);
                    break;
                case UIDrawKind.WorldView when cmd.View is { } view:
                    DrawWorldView(view, rect, color, scissor);
                    if (scissor)
                    {
                        // Drawing off-screen ended the clip; put it back for the commands after this one.
                        var c = map.ToWindow(scissorRect);
                        Raylib.BeginScissorMode((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
                    }
                    break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        DrawnCommands = commands.Length - ui.FirstVisibleCommand;

        var fades = ui.Fades;
        for (int i = 0; i < fades.Count; i++)
        {
            var f = fades[i];
            if (f.Cover <= 0f || !f.IsActiveAndEnabled) continue;
            var cover = f.Color.ToRaylib(f.Cover);
            if (cover.A == 0) continue;   // a cover too faint to change a pixel
            CoveredPixels += (double)screenWidth * screenHeight;
            Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, cover);
        }
    }

    private void DrawWorldView(Mirrowisp.Platform.Core.World world, Rectangle rect, Raylib_cs.Color tint, bool clipped)
    {
        int w = (int)MathF.Round(rect.Width), h = (int)MathF.Round(rect.Height);
        if (w <= 0 || h <= 0) return;
        if (clipped) Raylib.EndScissorMode();
        viewRenderer ??= new WorldRenderer(textures);
        if (!viewRenderer.DrawOffScreen(world, w, h, out var image)) return;
        // Off-screen images are stored bottom-up: a negative source height turns them the right way.
        Raylib.DrawTexturePro(image, new Rectangle(0, 0, w, -h), rect, System.Numerics.Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        viewRenderer?.Dispose();
        viewRenderer = null;
    }
}
