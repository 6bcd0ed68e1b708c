using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Tests.Rendering;

/// <summary>
/// A world under a full-screen opaque widget (a replay screen over the title, a demo, the bonus reel over the result)
/// is not drawn: its draw list stays empty. Anything that lets a pixel of it show keeps it drawn.
/// </summary>
public class HiddenWorldTests
{
    private sealed class Bullets : QuadSource
    {
        private readonly SpriteQuad[] quads = [new SpriteQuad { Sprite = TestSprites.Of("bullet", 10, 10), ScaleX = 1, ScaleY = 1, Color = Color.White }];
        public override ReadOnlySpan<SpriteQuad> Quads => quads;
    }

    public enum Cover { None, Opaque, Translucent, Picture, ShortOfTheBottom, Inactive, NarrowerThanAWideWindow, ClippedByAScrollView }

    [Theory]
    [InlineData(Cover.Opaque, true)]
    [InlineData(Cover.None, false)]
    [InlineData(Cover.Translucent, false)]
    [InlineData(Cover.Picture, false)]           // a sprite may have see-through pixels
    [InlineData(Cover.ShortOfTheBottom, false)]
    [InlineData(Cover.Inactive, false)]
    [InlineData(Cover.NarrowerThanAWideWindow, false)]   // the canvas is 9:16 inside a wider view: the sides show the world
    [InlineData(Cover.ClippedByAScrollView, false)]
    public void A_world_is_drawn_unless_an_opaque_widget_covers_its_whole_view(Cover cover, bool hidden)
    {
        var host = new HeadlessHost(cover == Cover.NarrowerThanAWideWindow ? 1400 : 1080, 1920);
        var world = host.World;
        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        for (int i = 0; i < 3; i++)
            new GameObject("sprite " + i).AddComponent<SpriteRenderer>().Sprite = TestSprites.Of("s", 100, 100);
        world.AddQuadSource(new Bullets());

        var under = new GameObject("Menu");
        under.AddComponent<UIRect>().Place(UIAnchor.TopLeft, new Vector2(100, 100), new Vector2(400, 200));
        under.AddComponent<UIImage>().Color = Color.White;
        if (cover != Cover.None)
        {
            GameObject parent;
            if (cover == Cover.ClippedByAScrollView)
            {
                parent = new GameObject("Scroll");
                parent.AddComponent<UIRect>().Place(UIAnchor.TopLeft, Vector2.Zero, new Vector2(1080, 900));
                parent.AddComponent<UIScrollView>();
            }
            else parent = new GameObject("Screen");
            var panel = parent.CreateChild("Panel");
            var rect = panel.AddComponent<UIRect>().Stretch(bottom: cover == Cover.ShortOfTheBottom ? 2f : 0f);
            rect.SortingOrder = 600;
            var image = panel.AddComponent<UIImage>();
            image.Color = cover == Cover.Translucent ? new Color(0.02f, 0.02f, 0.05f, 0.98f) : new Color(0.02f, 0.02f, 0.05f, 1f);
            if (cover == Cover.Picture) image.Sprite = TestSprites.Of("backdrop", 64, 64);
            if (cover == Cover.Inactive) panel.SetActive(false);
            OnTheCover(panel);
        }
        host.Step();

        var ui = UISystem.Of(world);
        ui.Refresh();
        var list = new WorldDrawList();
        int sprites = list.Gather(world, camera, hidden: ui.HidesWorld);
        Assert.Equal(hidden, ui.HidesWorld);
        if (hidden)
        {
            Assert.Equal(0, sprites);
            Assert.Equal(0, list.SourceCount);
            // The menu under the cover is not drawn either; what lies on the cover is.
            Assert.True(ui.FirstVisibleCommand > 0);
            Assert.DoesNotContain(ui.Commands[ui.FirstVisibleCommand..].ToArray(), c => c.Source is UIImage i && i.GameObject == under);
            Assert.Contains(ui.Commands[ui.FirstVisibleCommand..].ToArray(), c => c.Source is UIImage i && i.GameObject.Name == "Label");
        }
        else
        {
            Assert.Equal(3, sprites);
            Assert.Equal(1, list.SourceCount);
            Assert.Equal(0, ui.FirstVisibleCommand);
        }
    }

    /// <summary>Something drawn on the cover, which must still be drawn when the cover hides the world.</summary>
    private static void OnTheCover(GameObject panel)
    {
        var label = panel.CreateChild("Label");
        label.AddComponent<UIRect>().Place(UIAnchor.Center, Vector2.Zero, new Vector2(400, 100));
        label.AddComponent<UIImage>().Color = Color.White;
    }
}
