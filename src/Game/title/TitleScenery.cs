/*
 * Creates one scenery root per backdrop of the art library and hands the roots, with their clear
 * colours, to TitleBackdrop, which shows the one at the chosen stage's index. The wisps hang under
 * a root of their own outside that list, so a change of stage leaves them running.
 */
using System.Numerics;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using static Mirrowisp.Game.UI.PanelLayout;

namespace Mirrowisp.Game.Title;

/// <summary>
/// The title's scenery: every stage's scrolling backdrop (the backdrop shows the chosen stage's) and a few wisps
/// rising through them.
/// </summary>
internal static class TitleScenery
{
    public static void Build(TitleBackdrop backdrop, ArtLibrary art)
    {
        var roots = new List<GameObject>();
        var colors = new List<Color>();
        foreach (var b in art.Backdrops)
        {
            var root = new GameObject("Scenery " + b.Name);
            SceneParts.BackdropLoop(root, "Tile", b.Tile, speed: 0.45f, order: -100);
            // Later overlays scroll faster and draw further forward: overlay 0 at speed 0.9 and
            // order -90, overlay 1 at 1.6 and -89.
            for (int k = 0; k < b.Overlays.Count; k++) SceneParts.BackdropLoop(root, "Overlay " + k, b.Overlays[k], speed: 0.9f + 0.7f * k, order: -90 + k);
            // Every root starts hidden; TitleBackdrop activates the chosen one on its first Show.
            root.SetActive(false);
            roots.Add(root);
            colors.Add(b.ClearColor);
        }
        // Both arrays are filled in the same loop, so one index picks a scenery and its colour.
        backdrop.backdrops = roots.ToArray();
        backdrop.clearColors = colors.ToArray();

        // A few wisps rising through every scenery: the game's namesake.
        if (art.Glow == null) return;
        var wisps = new GameObject("Wisps");
        (float x, float y, float size, float speed)[] placed =
        {
            (-3.2f, -6f, 0.9f, 0.55f), (2.6f, -2f, 0.6f, 0.8f), (-1.1f, 3f, 0.5f, 0.7f), (3.4f, 5f, 0.8f, 0.45f),
            (0.6f, -8f, 0.4f, 0.9f), (-3.8f, 1f, 0.45f, 0.65f), (1.9f, 7.5f, 0.55f, 0.6f),
        };
        foreach (var (x, y, size, speed) in placed)
        {
            var go = wisps.CreateChild("Wisp", x, y);
            // Dividing by the sprite's width makes the size independent of the picture: size 0.9
            // gives 2.16 world units.
            float scale = size * 2.4f / art.Glow.WorldWidth;
            go.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = art.Glow;
            sr.Color = Color.FromHex(0xa8dcff, 0.9f);
            sr.Additive = true;
            sr.SortingOrder = -50;
            var w = go.AddComponent<DriftingWisp>();
            w.speed = speed;
            w.sway = 0.25f + size * 0.3f;
        }
    }
}
