/*
 * Gives UI tests a headless host, builders for boxes and buttons, and a simulated pointer. Tests
 * lay out elements from the top left and then call Hold, Release or Click with the same kind of
 * coordinates. Each pointer call sets the input state and steps the host one frame, so its effects
 * can be checked on return.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Platform.Tests.UI;

/// <summary>A 1080 × 1920 headless screen without a camera, so reference pixels are screen pixels (y flipped).</summary>
public abstract class UITestKit
{
    protected HeadlessHost Host { get; } = new();

    protected UISystem System => UISystem.Of(Host.World);

    protected static UIRect Box(string name, Vector2 topLeft, Vector2 size, GameObject? parent = null)
    {
        var go = parent == null ? new GameObject(name) : parent.CreateChild(name);
        return go.AddComponent<UIRect>().Place(UIAnchor.TopLeft, topLeft, size);
    }

    protected static UIButton Button(string name, Vector2 topLeft, Vector2 size, List<string> clicks, GameObject? parent = null)
    {
        var rect = Box(name, topLeft, size, parent);
        rect.GameObject.AddComponent<UIImage>();
        var b = rect.GameObject.AddComponent<UIButton>();
        b.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>Holds the pointer at a reference point for one frame.</summary>
    protected void Hold(float x, float y)
    {
        // Input counts y upwards from the bottom while tests count down from the top, so y 100
        // becomes 1820. The button stays down until Release.
        Host.World.Input.PointerPosition = new Vector2(x, 1920f - y);
        Host.World.Input.PrimaryButton = true;
        Host.Step();
    }

    protected void Release(float x, float y)
    {
        Host.World.Input.PointerPosition = new Vector2(x, 1920f - y);
        Host.World.Input.PrimaryButton = false;
        Host.Step();
    }

    protected void Click(float x, float y)
    {
        // Press and release need separate frames; set within one frame, the press would be
        // overwritten before a step saw it.
        Hold(x, y);
        Release(x, y);
    }
}
