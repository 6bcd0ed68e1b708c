using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Input;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Platform.UI;

/// <summary>
/// The widgets of one world: lays them out, turns them into draw commands in hierarchy order and routes the
/// pointer to buttons, sliders and scroll views. Hierarchy order is depth first through each tree, children in
/// order; separate top-level trees follow their root rectangle's SortingOrder, then the order in which their objects were created. Objects that are not
/// active in the hierarchy are skipped with everything below them.
/// </summary>
public sealed partial class UISystem
{
    private static readonly ConditionalWeakTable<World, UISystem> systems = new();

    private readonly World world;
    private readonly List<UIRect> rects = new(256);
    private readonly List<Fade> fades = new(4);
    private readonly List<UIDrawCommand> commands = new(512);
    private readonly List<HitTarget> hitTargets = new(128);

    // Top-level objects holding widgets, in creation order; re-sorted only when the set changes.
    private readonly List<GameObject> roots = new(16), scannedRoots = new(16);
    private readonly HashSet<GameObject> rootSet = new();

    private long routedFrame = -1;
    // What the pointer holds between its press and its release; null while it holds nothing of that kind.
    private UIButton? pressedButton;
    private UISlider? draggedSlider;
    private UIScrollView? scrollCandidate;
    private bool scrolling;
    private Vector2 pressStart;
    private float scrollStart;

    private struct HitTarget
    {
        public GameObject Object;
        public Rect Rect;
        public bool Clipped;
        public Rect Clip;
        /// <summary>The interactable button or slider on the object, which keys can focus; null for a plain blocker.</summary>
        public UIPointerWidget? Focusable;
    }

    private UISystem(World world) { this.world = world; }

    /// <summary>The widgets' system of <paramref name="world"/>, made on first use.</summary>
    public static UISystem Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return systems.GetValue(world, w => new UISystem(w));
    }

    /// <summary>The draw commands of the last <see cref="Refresh"/>, in drawing order.</summary>
    public ReadOnlySpan<UIDrawCommand> Commands => CollectionsMarshal.AsSpan(commands);

    /// <summary>Every fade of the world, in creation order; the backend draws the active ones over everything.</summary>
    public IReadOnlyList<Fade> Fades => fades;

    public UIScreenMapping Mapping { get; private set; }

    /// <summary>
    /// True when, at the last <see cref="Refresh"/>, an opaque widget covered the main camera's whole viewport (the
    /// whole window without a camera): nothing of the world under the widgets can be seen, so it need not be drawn.
    /// </summary>
    public bool HidesWorld { get; private set; }

    /// <summary>The first command that can be seen: the last opaque one covering the whole view, or 0. Those before it are hidden.</summary>
    public int FirstVisibleCommand { get; private set; }

    /// <summary>The pointer in reference pixels at the last routing.</summary>
    public Vector2 PointerPosition { get; private set; }

    internal void Register(UIRect r) => rects.Add(r);
    internal void Unregister(UIRect r) => rects.Remove(r);
    internal void Register(Fade f) => fades.Add(f);
    internal void Unregister(Fade f) => fades.Remove(f);

    // ---------------- layout ----------------

    /// <summary>Lays out every active widget and rebuilds <see cref="Commands"/>. The host calls it before drawing.</summary>
    public void Refresh()
    {
        Mapping = UIScreenMapping.For(world);
        commands.Clear();
        hitTargets.Clear();
        topPanel = null;
        UpdateRoots();
        var canvas = UIScreenMapping.ReferenceRect;
        for (int i = 0; i < roots.Count; i++)
            Visit(roots[i], canvas, 1f, false, default);
        EmitFocusRing();
        FindCover();
    }

    /// <summary>Finds the last command that hides everything drawn before it, the world included.</summary>
    private void FindCover()
    {
        HidesWorld = false;
        FirstVisibleCommand = 0;
        int sw = Mapping.ScreenWidth, sh = Mapping.ScreenHeight;
        var vr = Camera.MainOf(world)?.ViewportRect ?? new Rect(0f, 0f, 1f, 1f);
        // The world's viewport in window pixels (top-left origin), rounded as a renderer rounds it.
        var view = new Rect(MathF.Round(vr.X * sw), MathF.Round((1f - vr.Y - vr.Height) * sh), MathF.Round(vr.Width * sw), MathF.Round(vr.Height * sh));
        var all = Commands;
        for (int i = all.Length - 1; i >= 0; i--)
        {
            if (!Covers(in all[i], view)) continue;
            HidesWorld = true;
            FirstVisibleCommand = i;
            return;
        }
    }

    /// <summary>
    /// An opaque fill over the whole view. Only plain fills count: a sprite may have see-through pixels, and a world
    /// in a widget may be drawn translucent where its sprites are.
    /// </summary>
    private bool Covers(in UIDrawCommand cmd, Rect view)
    {
        if (cmd.Kind != UIDrawKind.Fill || cmd.Color.a < 1f) return false;
        var r = Mapping.ToWindow(cmd.Clipped ? Intersect(cmd.Rect, cmd.Clip) : cmd.Rect);
        const float Slack = 0.5f;   // the canvas is fitted in floats, the viewport in whole pixels
        return r.X <= view.X + Slack && r.Y <= view.Y + Slack && r.XMax >= view.XMax - Slack && r.YMax >= view.YMax - Slack;
    }

    private void UpdateRoots()
    {
        scannedRoots.Clear();
        rootSet.Clear();
        for (int i = 0; i < rects.Count; i++)
        {
            var top = rects[i].GameObject.TopRoot();
            if (rootSet.Add(top)) scannedRoots.Add(top);
        }
        bool same = scannedRoots.Count == roots.Count;
        for (int i = 0; same && i < roots.Count; i++) same = rootSet.Contains(roots[i]);
        if (!same) SortRoots();
    }

    // Kept apart from UpdateRoots: the comparison's captured list would otherwise be allocated on every call.
    private void SortRoots()
    {
        roots.Clear();
        roots.AddRange(scannedRoots);
        var all = world.Objects;
        roots.Sort((a, b) =>
        {
            int order = OrderOf(a).CompareTo(OrderOf(b));
            return order != 0 ? order : IndexIn(all, a).CompareTo(IndexIn(all, b));
        });
    }

    private static int OrderOf(GameObject root) => root.GetComponent<UIRect>()?.SortingOrder ?? 0;

    private static int IndexIn(IReadOnlyList<GameObject> all, GameObject go)
    {
        for (int i = 0; i < all.Count; i++) if (all[i] == go) return i;
        return int.MaxValue;
    }

    private void Visit(GameObject go, Rect parent, float parentScale, bool clipped, Rect clip)
    {
        if (!go.ActiveInHierarchy) return;
        var rect = go.GetComponent<UIRect>();
        Rect own = parent;
        float scale = parentScale;
        if (rect != null)
        {
            var layout = go.GetComponent<UIHorizontalLayout>();
            if (layout != null && layout.Enabled) layout.Arrange(rect);
            rect.Resolve(parent, parentScale);
            var owner = rect.scrollOwner;
            if (owner != null && owner.Exists && owner.Content == rect && owner.IsActiveAndEnabled)
            {
                var view = owner.Rect.LayoutRect;
                float room = MathF.Max(0f, rect.LayoutRect.Width - view.Width);
                owner.ScrollableWidth = room;
                var r = rect.LayoutRect;
                rect.LayoutRect = new Rect(r.X - owner.NormalizedPosition * room, r.Y, r.Width, r.Height);
            }
            own = rect.LayoutRect;
            scale = rect.LayoutScale;
            var panel = go.GetComponent<UIPanel>();
            if (panel != null && panel.Enabled) topPanel = panel;   // the last one reached draws over the others
            Emit(go, own, scale, clipped, clip);
            var sv = go.GetComponent<UIScrollView>();
            if (sv != null && sv.Enabled)
            {
                clip = clipped ? Intersect(clip, own) : own;
                clipped = true;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i].GameObject, own, scale, clipped, clip);
    }

    private void Emit(GameObject go, Rect rect, float scale, bool clipped, Rect clip)
    {
        var shadow = go.GetComponent<UIShadow>();
        if (shadow != null && !shadow.Enabled) shadow = null;
        bool blocks = false;
        Rect hit = rect;
        UIPointerWidget? focusable = null;
        var list = go.attachedComponents;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || !c.Enabled) continue;
            switch (c)
            {
                case UIImage image:
                    EmitGraphic(image, UIDrawKind.Sprite, ImageRect(image, rect), scale, shadow, clipped, clip);
                    shadow = null; // the effect belongs to the first graphic
                    blocks |= image.BlocksPointer;
                    break;
                case UIText text:
                    if (text.Text.Length > 0) EmitGraphic(text, UIDrawKind.Text, rect, scale, shadow, clipped, clip);
                    shadow = null;
                    blocks |= text.BlocksPointer;
                    break;
                case UIWorldView view:
                    if (view.View != null)
                        commands.Add(new UIDrawCommand { Kind = UIDrawKind.WorldView, Rect = rect, Color = view.Color, View = view.View, Clipped = clipped, Clip = clip, Source = view });
                    blocks |= view.BlocksPointer;
                    break;
                case UISlider slider:
                    hit = Union(hit, EmitSlider(slider, rect, clipped, clip));
                    blocks = true;
                    if (slider.Interactable) focusable ??= slider;
                    break;
                case UIButton button:
                    blocks = true;
                    if (button.Interactable) focusable ??= button;
                    break;
                case UIPointerWidget:
                    blocks = true;
                    break;
            }
        }
        if (blocks) hitTargets.Add(new HitTarget { Object = go, Rect = hit, Clipped = clipped, Clip = clip, Focusable = focusable });
    }

    private static Rect ImageRect(UIImage image, Rect rect)
    {
        var s = image.Sprite;
        if (!image.PreserveAspect || s == null || s.Width <= 0 || s.Height <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        float aspect = (float)s.Width / s.Height;
        float w = rect.Width, h = rect.Width / aspect;
        if (h > rect.Height) { h = rect.Height; w = h * aspect; }
        return new Rect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }

    private void EmitGraphic(UIGraphic g, UIDrawKind kind, Rect rect, float scale, UIShadow? shadow, bool clipped, Rect clip)
    {
        var color = g.Color;
        var button = g.tintedBy ?? g.GetComponent<UIButton>();
        if (button != null && button.Enabled && button.Tints(g)) color *= button.CurrentTint;
        var cmd = new UIDrawCommand
        {
            Kind = kind, Rect = rect, Color = color, Clipped = clipped, Clip = clip, Source = g,
        };
        if (g is UIImage image)
        {
            cmd.Sprite = image.Sprite;
            if (image.Sprite == null) cmd.Kind = UIDrawKind.Fill;
        }
        else if (g is UIText text)
        {
            cmd.Text = text.Text;
            cmd.FontSize = text.FontSize * scale;
            cmd.Alignment = text.Alignment;
            cmd.Wrap = text.Wrap;
            cmd.LineSpacing = text.LineSpacing;
        }
        if (shadow != null)
        {
            var copy = cmd;
            copy.Color = shadow.EffectColor.WithAlpha(shadow.EffectColor.a * color.a);
            copy.Source = shadow;
            var d = shadow.EffectDistance * scale;
            if (shadow.Style == ShadowStyle.Shadow) AddOffset(copy, d.X, d.Y);
            else
            {
                AddOffset(copy, -d.X, -d.Y); AddOffset(copy, 0, -d.Y); AddOffset(copy, d.X, -d.Y);
                AddOffset(copy, -d.X, 0); AddOffset(copy, d.X, 0);
                AddOffset(copy, -d.X, d.Y); AddOffset(copy, 0, d.Y); AddOffset(copy, d.X, d.Y);
            }
        }
        commands.Add(cmd);
    }

    private void AddOffset(UIDrawCommand cmd, float dx, float dy)
    {
        cmd.Rect = new Rect(cmd.Rect.X + dx, cmd.Rect.Y + dy, cmd.Rect.Width, cmd.Rect.Height);
        commands.Add(cmd);
    }

    /// <summary>Emits track, fill and handle; returns the area that takes the pointer.</summary>
    private Rect EmitSlider(UISlider s, Rect r, bool clipped, Rect clip)
    {
        float t = s.NormalizedValue;
        Add(s, r, s.BackgroundColor, s.BackgroundSprite, clipped, clip);
        if (t > 0f) Add(s, new Rect(r.X, r.Y, r.Width * t, r.Height), s.FillColor, s.FillSprite, clipped, clip);
        if (s.HandleSize <= 0f) return r;
        float side = r.Height * s.HandleSize;
        var handle = new Rect(r.X + r.Width * t - side * 0.5f, r.Y + (r.Height - side) * 0.5f, side, side);
        Add(s, handle, s.HandleColor, s.HandleSprite, clipped, clip);
        // The handle overhangs both ends of the track, so the whole reach of its centre takes the pointer.
        float reachY = MathF.Max(r.Height, side);
        return new Rect(r.X - side * 0.5f, r.Y + (r.Height - reachY) * 0.5f, r.Width + side, reachY);
    }

    private void Add(UISlider s, Rect r, Color color, Sprite? sprite, bool clipped, Rect clip)
    {
        commands.Add(new UIDrawCommand
        {
            Kind = sprite == null ? UIDrawKind.Fill : UIDrawKind.Sprite, Rect = r, Color = color, Sprite = sprite,
            Clipped = clipped, Clip = clip, Source = s,
        });
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static Rect Union(Rect a, Rect b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rect(x0, y0, MathF.Max(a.XMax, b.XMax) - x0, MathF.Max(a.YMax, b.YMax) - y0);
    }

    // ---------------- pointer ----------------

    /// <summary>The topmost object under a point (reference pixels) that catches presses, or null.</summary>
    public GameObject? HitTest(Vector2 point)
    {
        for (int i = hitTargets.Count - 1; i >= 0; i--)
        {
            var t = hitTargets[i];
            if (t.Rect.Contains(point) && (!t.Clipped || t.Clip.Contains(point))) return t.Object;
        }
        return null;
    }

    /// <summary>Routes this frame's pointer once (the world's routing step asks for it).</summary>
    internal void RouteOnce()
    {
        long frame = world.Time.FrameCount;
        if (routedFrame == frame) return;
        routedFrame = frame;
        Route();
    }

    /// <summary>
    /// Routes a frame's input to the widgets: the pointer to buttons, sliders and scroll views, then the keys and
    /// the pad to the focus of the topmost open <see cref="UIPanel"/>. Keys a panel handles are consumed, so the
    /// game behind it does not see them. Runs once per frame, before the game's own callbacks.
    /// </summary>
    public void Route(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        routedFrame = world.Time.FrameCount;
        RoutePointer(input);
        Navigate(input);
    }

    private void Route() => Route(world.Input);

    private void RoutePointer(InputState input)
    {
        Refresh();
        var p = Mapping.FromScreen(input.PointerPosition);
        bool pointerMoved = p != PointerPosition;
        PointerPosition = p;
        // The mouse in use hides the focus until a key is pressed again.
        if (input.PrimaryButtonDown || (pointerMoved && pointerSeen)) HideFocus();
        pointerSeen = true;
        if (input.PrimaryButtonDown)
        {
            EndPress(p, released: false);
            BeginPress(p);
        }
        else if (input.PrimaryButton) Drag(p);
        else if (pressedButton != null || draggedSlider != null || scrollCandidate != null) EndPress(p, input.PrimaryButtonUp);
    }

    private void BeginPress(Vector2 p)
    {
        if (CoveredByFade()) return;
        var hit = HitTest(p);
        if (hit == null) return;
        UIPointerWidget? handler = null;
        UIScrollView? scroller = null;
        for (Transform? t = hit.Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            if (handler == null)
            {
                handler = (UIPointerWidget?)Enabled(go.GetComponent<UIButton>()) ?? Enabled(go.GetComponent<UISlider>());
                if (handler is UISlider) break; // a slider keeps its drag
            }
            var sv = Enabled(go.GetComponent<UIScrollView>());
            if (sv != null && sv.Interactable) { scroller = sv; break; }
        }
        pressStart = p;
        if (handler is UIButton b && b.Interactable)
        {
            pressedButton = b;
            b.Pressed = true;
            b.pointerInside = true;
        }
        else if (handler is UISlider s && s.Interactable)
        {
            draggedSlider = s;
            s.SetFromPointer(p.X);
        }
        if (scroller != null && draggedSlider == null)
        {
            scrollCandidate = scroller;
            scrollStart = scroller.NormalizedPosition;
            scrolling = false;
        }
    }

    private static T? Enabled<T>(T? c) where T : Component => c != null && c.Enabled ? c : null;

    private void Drag(Vector2 p)
    {
        if (draggedSlider != null) draggedSlider.SetFromPointer(p.X);
        if (scrollCandidate != null)
        {
            float dx = p.X - pressStart.X;
            if (!scrolling && MathF.Abs(dx) >= scrollCandidate.DragThreshold)
            {
                scrolling = true;
                DropButton();
                pressStart = p; // start scrolling from here so the content does not jump by the threshold
                dx = 0f;
            }
            if (scrolling && scrollCandidate.ScrollableWidth > 0f)
                scrollCandidate.NormalizedPosition = scrollStart - dx / scrollCandidate.ScrollableWidth;
        }
        if (pressedButton != null) pressedButton.pointerInside = Over(pressedButton.GameObject, p);
    }

    private void EndPress(Vector2 p, bool released)
    {
        var b = pressedButton;
        DropButton();
        draggedSlider = null;
        scrollCandidate = null;
        scrolling = false;
        if (b != null && released && b.Interactable && b.IsActiveAndEnabled && Over(b.GameObject, p)) b.OnClick.Invoke();
    }

    private void DropButton()
    {
        if (pressedButton == null) return;
        pressedButton.Pressed = false;
        pressedButton.pointerInside = false;
        pressedButton = null;
    }

    private bool Over(GameObject go, Vector2 p)
    {
        for (int i = 0; i < hitTargets.Count; i++)
        {
            var t = hitTargets[i];
            if (t.Object == go) return t.Rect.Contains(p) && (!t.Clipped || t.Clip.Contains(p));
        }
        return false;
    }

    /// <summary>Forgets a widget that was disabled or deactivated while it held the pointer.</summary>
    internal void Release(UIPointerWidget w)
    {
        if (w == pressedButton) DropButton();
        if (w == draggedSlider) draggedSlider = null;
        if (w == scrollCandidate) { scrollCandidate = null; scrolling = false; }
    }
}
