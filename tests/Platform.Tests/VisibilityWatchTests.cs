/*
 * Checks that a component hears visibility changes from the renderer on its own object, whichever
 * of the two was added first. The object starts at the centre of the main camera's view and is
 * then moved far above it, with one host step after each placement to let the callbacks run.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.Tests;

public class VisibilityWatchTests
{
    private sealed class Watcher : Component
    {
        public int Seen, Lost;
        protected override void OnBecameVisible() => Seen++;
        protected override void OnBecameInvisible() => Lost++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_listener_hears_its_renderer_whichever_was_added_first(bool rendererFirst)
    {
        var host = new HeadlessHost();
        var cam = new GameObject("cam") { Tag = "MainCamera" };
        cam.AddComponent<Camera>().OrthographicSize = 8f;
        var go = new GameObject("thing");
        var sprite = TestSprites.Of("s", 50, 50);
        Watcher w;
        if (rendererFirst)
        {
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
            w = go.AddComponent<Watcher>();
        }
        else
        {
            w = go.AddComponent<Watcher>();
            go.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        host.Step();
        Assert.Equal(1, w.Seen);
        // With size 8 the view ends at y 8, so 50 is well outside.
        go.Transform.Position = new Vector3(0, 50, 0);
        host.Step();
        // Seen must still be 1: leaving raises only the other callback.
        Assert.Equal((1, 1), (w.Seen, w.Lost));
    }
}
