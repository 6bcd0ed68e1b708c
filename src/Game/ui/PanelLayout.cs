using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>A text in the game's two languages.</summary>
public readonly record struct Words(string Japanese, string English)
{
    /// <summary>A text both languages write alike (a language's own name, a symbol, a label the game fills in).</summary>
    public static Words Same(string text) => new(text, text);
}

/// <summary>Where a widget goes: its centre inside the parent's rectangle, from the top left, and its size.</summary>
public readonly record struct Box(float X, float Y, float Width, float Height)
{
    public Vector2 Size => new(Width, Height);
}

/// <summary>How a button reads: its label's font size and the colour of its face.</summary>
public readonly record struct ButtonLook(float FontSize, Color Face)
{
    /// <summary>The step forward (start, choose, yes): lacquer red.</summary>
    public static ButtonLook Primary(float fontSize = 56f) => new(fontSize, UiKit.Lacquer);
    /// <summary>Every other choice, back and cancel included: indigo.</summary>
    public static ButtonLook Secondary(float fontSize = 56f) => new(fontSize, PanelLayout.Indigo);
    /// <summary>A state rather than a step (locked, owned), or the way out of the game: grey.</summary>
    public static ButtonLook Muted(float fontSize = 56f) => new(fontSize, PanelLayout.Muted);
}

/// <summary>
/// Widget builders for the full-screen menu panels of both scenes, placed by their centre inside the parent's
/// rectangle from its top left on the 1080 × 1920 reference screen, and the colours those panels share.
/// </summary>
internal static class PanelLayout
{
    public const float W = UIScreenMapping.ReferenceWidth, H = UIScreenMapping.ReferenceHeight;
    public const float HeadingY = 120f, BottomY = 1790f;

    public static readonly Color Indigo = Color.FromHex(0x1d2a4a, 0.94f);
    public static readonly Color Card = Color.FromHex(0x0b0d16, 0.78f);
    public static readonly Color Dim = UiKit.Ink.WithAlpha(0.7f);
    public static readonly Color Muted = Color.FromHex(0x3a3d4a, 0.94f);

    /// <summary>Puts the centre of the component's rectangle at (cx, cy) of its parent's rectangle, from the top left.</summary>
    public static T At<T>(T c, float cx, float cy) where T : Component
    {
        var r = c as UIRect ?? c.RequireComponent<UIRect>();
        r.Anchor = UIAnchor.TopLeft;
        r.Pivot = UIAnchor.Center;
        r.Position = new Vector2(cx, cy);
        return c;
    }

    public static UIText Label(GameObject parent, string name, string text, float cx, float cy, float w, float h, float size,
        TextAlignment align = TextAlignment.MiddleCenter, Color? color = null) =>
        At(UiKit.Text(parent, name, text, UIAnchor.TopLeft, Vector2.Zero, new Vector2(w, h), size, align, color), cx, cy);

    public static UIText Caption(GameObject parent, string name, string jp, string en, float cx, float cy, float w, float h, float size,
        TextAlignment align = TextAlignment.MiddleCenter, Color? color = null) =>
        At(UiKit.Caption(parent, name, jp, en, UIAnchor.TopLeft, Vector2.Zero, new Vector2(w, h), size, align, color), cx, cy);

    /// <summary>A button with its label in both languages, centred in <paramref name="box"/>; a null action leaves it to its owner.</summary>
    public static UIButton Button(GameObject parent, string name, Words label, Box box, Action? onClick, ButtonLook look) =>
        UiKit.Button(parent, name, label, box, onClick, look);

    /// <summary>A button whose label the game writes itself (no language caption on it).</summary>
    public static UIButton PlainButton(GameObject parent, string name, Box box, Action? onClick, Color face, out UIText label)
    {
        var go = parent.CreateChild(name);
        At(go.AddComponent<UIRect>(), box.X, box.Y).Size = box.Size;
        var img = go.AddComponent<UIImage>();
        img.Color = face;
        var b = go.AddComponent<UIButton>();
        b.TargetGraphic = img;
        if (onClick != null) b.AddListener(onClick);
        label = Label(go, "Label", "", box.Width / 2, box.Height / 2, box.Width, box.Height, 60f);
        return b;
    }

    /// <summary>A full-screen panel on the dark card with its heading and gold rule.</summary>
    public static GameObject CardPanel(GameObject parent, string name, string jp, string en)
    {
        var p = UiKit.Panel(parent, name, Card);
        Heading(p, jp, en);
        return p;
    }

    public static void Heading(GameObject panel, string jp, string en)
    {
        Caption(panel, "Heading", jp, en, W / 2, HeadingY, 1000f, 120f, 72f, color: UiKit.Gold);
        Rule(panel, 420f, W / 2, HeadingY + 70f);
    }

    public static void Rule(GameObject parent, float width, float cx, float cy) =>
        At(UiKit.Image(parent, "Rule", null, UIAnchor.TopLeft, Vector2.Zero, new Vector2(width, 4f), UiKit.Gold.WithAlpha(0.8f)), cx, cy);

    /// <summary>The panel's way out at the bottom centre.</summary>
    public static UIButton Back(GameObject panel, Action? onClick) =>
        Button(panel, "Back", new Words("戻る", "BACK"), new Box(W / 2, BottomY, 440f, 140f), onClick, ButtonLook.Secondary());

    /// <summary>
    /// Makes a panel work by keys and pad: the focus starts on the first of <paramref name="defaults"/> that can take
    /// it and the back keys press <paramref name="cancel"/>.
    /// </summary>
    public static UIPanel Keys(GameObject panel, UIButton cancel, params UIPointerWidget[] defaults)
    {
        var keys = panel.GetComponent<UIPanel>() ?? panel.AddComponent<UIPanel>();
        keys.CancelButton = cancel;
        keys.DefaultFocus = defaults;
        return keys;
    }

    /// <summary>A dark cover with a gold-edged box in the middle, for a question over a screen.</summary>
    public static GameObject DialogBox(GameObject parent, string name, Vector2 size, out GameObject box)
    {
        var cover = UiKit.Panel(parent, name, Color.FromHex(0x000000, 0.7f));
        box = cover.CreateChild("Box");
        At(box.AddComponent<UIRect>(), W / 2, H / 2).Size = size;
        box.AddComponent<UIImage>().Color = Color.FromHex(0x151a2c, 0.98f);
        var border = box.AddComponent<UIShadow>();
        border.Style = ShadowStyle.Outline;
        border.EffectColor = UiKit.Gold.WithAlpha(0.8f);
        border.EffectDistance = new Vector2(4f, 4f);
        return cover;
    }

    /// <summary>A yes / no question over a screen; closed until asked. No is where the focus starts, and what back does.</summary>
    public static ConfirmDialog Confirm(GameObject parent, string name)
    {
        var cover = DialogBox(parent, name, new Vector2(860f, 520f), out var box);
        var question = Label(box, "Question", "", 430f, 170f, 800f, 220f, 62f);
        question.LineSpacing = 1.3f;
        var dialog = cover.AddComponent<ConfirmDialog>();
        var text = question.GameObject.AddComponent<TextLanguage>();
        text.japaneseText.fontSize = text.englishText.fontSize = 62;
        dialog.question = text;
        dialog.yesButton = Button(box, "Yes", new Words("はい", "YES"), new Box(220f, 410f, 340f, 130f), dialog.Accept, ButtonLook.Primary());
        var no = Button(box, "No", new Words("いいえ", "NO"), new Box(640f, 410f, 340f, 130f), dialog.Close, ButtonLook.Secondary());
        dialog.noButton = no;
        Keys(cover, no, no);
        cover.SetActive(false);
        return dialog;
    }

    /// <summary>A button that only shows a state: it takes no press, yet stays as legible as the others.</summary>
    public static UIButton Inert(UIButton b)
    {
        b.Interactable = false;
        b.DisabledColor = Color.White;
        return b;
    }
}
