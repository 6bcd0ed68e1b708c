/*
 * Builds the basic widgets that screen layouts are made of, each as a new named child of the
 * parent it is given. A builder creates the object, places its rectangle, then adds and sets the
 * components, and hands back the one a caller is likely to adjust. The builders stack: a button's
 * label is a caption, a caption is a text with a language switcher added, and the padlock is made
 * of plain images. Nothing is kept here between calls, so the caller holds on to whatever it needs
 * later.
 */
using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>Small builders for the screens' widgets, so a panel layout reads like a layout.</summary>
public static class UiKit
{
    /// <summary>
    /// Text falls back to this when no colour is given; button labels get it too, since a button
    /// passes none on.
    /// </summary>
    public static readonly Color Ink = Color.FromHex(0xf4ecd8);
    public static readonly Color Gold = Color.FromHex(0xffd36b);
    public static readonly Color Lacquer = Color.FromHex(0x8e1b22, 0.92f);
    public static readonly Color Shade = new(0.02f, 0.02f, 0.05f, 0.72f);

    /// <summary>
    /// Fills its parent. With no background the object gets no image at all, only the stretched
    /// rectangle.
    /// </summary>
    public static GameObject Panel(GameObject parent, string name, Color? background = null)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UIRect>().Stretch();
        if (background is Color c) go.AddComponent<UIImage>().Color = c;
        return go;
    }

    public static UIText Text(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize, TextAlignment align = TextAlignment.MiddleCenter, Color? color = null, bool shadow = true)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UIRect>().Place(anchor, position, size);
        var t = go.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = align;
        t.Color = color ?? Ink;
        if (shadow)
        {
            var s = go.AddComponent<UIShadow>();
            s.Style = ShadowStyle.Outline;
            s.EffectColor = new Color(0f, 0f, 0f, 0.85f);
            s.EffectDistance = new Vector2(3f, 3f);
        }
        return t;
    }

    /// <summary>A text that follows the language setting (Japanese first, English second).</summary>
    public static UIText Caption(GameObject parent, string name, string japanese, string english, Vector2 anchor, Vector2 position,
        Vector2 size, float fontSize, TextAlignment align = TextAlignment.MiddleCenter, Color? color = null)
    {
        // The Japanese text and the exact size stand until the switcher first applies a language;
        // in a world without a hub they stay. Captions cannot turn the outline off.
        var t = Text(parent, name, japanese, anchor, position, size, fontSize, align, color);
        var tl = t.GameObject.AddComponent<TextLanguage>();
        // The switcher holds whole sizes, so a fraction is dropped once it runs: 46.5 becomes 46.
        tl.japaneseText = new TextLanguage.TextContent { text = japanese, fontSize = (int)fontSize };
        tl.englishText = new TextLanguage.TextContent { text = english, fontSize = (int)fontSize };
        return t;
    }

    /// <summary>
    /// A button with its label in both languages, centred in <paramref name="box"/> (placed from the parent's top
    /// left); a null action leaves the listeners to its owner.
    /// </summary>
    public static UIButton Button(GameObject parent, string name, Words label, Box box, Action? onClick, ButtonLook look)
    {
        var go = parent.CreateChild(name);
        // The last argument makes X and Y the middle of the button, not its corner: a box of 200,
        // 1450, 340, 130 spans 30 to 370 across and 1385 to 1515 down.
        go.AddComponent<UIRect>().Place(UIAnchor.TopLeft, new Vector2(box.X, box.Y), box.Size, UIAnchor.Center);
        var img = go.AddComponent<UIImage>();
        img.Color = look.Face;
        var b = go.AddComponent<UIButton>();
        b.TargetGraphic = img;
        if (onClick != null) b.AddListener(onClick);
        var caption = Caption(go, "Label", label.Japanese, label.English, UIAnchor.Center, Vector2.Zero, box.Size, look.FontSize);
        // The label is as large as the button and lies over its face, so it must let the pointer
        // through to it.
        caption.BlocksPointer = false;
        return b;
    }

    /// <summary>A picture that takes no pointer; without a sprite it is a plain rectangle of its colour.</summary>
    public static UIImage Image(GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UIRect>().Place(anchor, position, size);
        var img = go.AddComponent<UIImage>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        // Decided once, from the sprite given here. A caller that passes null and assigns a sprite
        // later has to set this itself, as the tips panel does.
        img.PreserveAspect = sprite != null;
        img.BlocksPointer = false;
        return img;
    }

    /// <summary>A padlock drawn from plain shapes, centred in its parent: shown over what is locked.</summary>
    public static GameObject Lock(GameObject parent, float size)
    {
        var go = parent.CreateChild("Lock");
        go.AddComponent<UIRect>().Place(UIAnchor.Center, Vector2.Zero, new Vector2(size, size));
        var metal = Gold;
        var dark = Color.FromHex(0x0b0d16, 0.95f);
        // All parts scale with the size. At 100 the body is 72 by 50, the bars are 12 thick and
        // the shackle is 46 wide.
        float bodyW = size * 0.72f, bodyH = size * 0.5f, bar = size * 0.12f, shackleW = size * 0.46f;
        // Shackle: two posts and a top bar, drawn first so the body covers their feet.
        Image(go, "Shackle Left", null, UIAnchor.TopLeft, new Vector2((size - shackleW) / 2, size * 0.08f), new Vector2(bar, size * 0.4f), metal);
        // Its right edge meets the end of the top bar: at size 100 it runs from 61 to 73, and the
        // bar from 27 to 73.
        Image(go, "Shackle Right", null, UIAnchor.TopLeft, new Vector2((size + shackleW) / 2 - bar, size * 0.08f), new Vector2(bar, size * 0.4f), metal);
        Image(go, "Shackle Top", null, UIAnchor.TopLeft, new Vector2((size - shackleW) / 2, size * 0.08f), new Vector2(shackleW, bar), metal);
        // At size 100 the body starts at 42 and the posts end at 48, so their feet are hidden by
        // 6.
        var body = Image(go, "Body", null, UIAnchor.TopLeft, new Vector2((size - bodyW) / 2, size * 0.42f), new Vector2(bodyW, bodyH), metal);
        var edge = body.GameObject.AddComponent<UIShadow>();
        edge.Style = ShadowStyle.Outline;
        edge.EffectColor = dark;
        edge.EffectDistance = new Vector2(size * 0.03f, size * 0.03f);
        Image(go, "Keyhole", null, UIAnchor.TopLeft, new Vector2(size / 2 - bar * 0.4f, size * 0.56f), new Vector2(bar * 0.8f, bodyH * 0.42f), dark);
        return go;
    }

    /// <summary>
    /// Sets the range only; the starting value and any reaction to a change are left to the owner,
    /// as SettingsUI fills its sliders and reads them back.
    /// </summary>
    public static UISlider Slider(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max)
    {
        var go = parent.CreateChild(name);
        go.AddComponent<UIRect>().Place(anchor, position, size);
        var s = go.AddComponent<UISlider>();
        s.MinValue = min;
        s.MaxValue = max;
        return s;
    }
}
