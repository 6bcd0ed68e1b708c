using System.Numerics;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Game.Title;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.UI;

/// <summary>One short note for the player; a note that reads the same in every language has the same text in both.</summary>
public sealed class PlayerNotice
{
    internal PlayerNotice(string japanese, string english, float seconds)
    {
        Japanese = japanese;
        English = english;
        Seconds = seconds;
        Remaining = seconds;
    }

    public string Japanese { get; }
    public string English { get; }
    /// <summary>How long the note stays, in real seconds.</summary>
    public float Seconds { get; internal set; }
    /// <summary>Real seconds left before the note is gone.</summary>
    public float Remaining { get; internal set; }

    public string TextFor(Language language) => language == Language.English ? English : Japanese;

    internal bool SameText(string japanese, string english) => Japanese == japanese && English == english;
}

/// <summary>
/// Short notes for the player that do not stop play (a save that failed, a screenshot that was written...). They
/// live for the whole process, so a note posted just before a scene change is still read after it. At most
/// <see cref="MaxShown"/> are kept; the newest sits nearest the view's edge and pushes older ones away from it, the oldest is dropped.
/// Time runs in real seconds, so notes also fade while the game is paused. Safe to post from any thread.
/// </summary>
public static class PlayerNotices
{
    public const int MaxShown = 3;
    private static readonly object gate = new();
    private static readonly List<PlayerNotice> notices = new(MaxShown + 1);
    private static PlayerNotice[] snapshot = Array.Empty<PlayerNotice>();

    /// <summary>A note in both languages (without an English text the Japanese one shows in both); the save's language setting picks one when it is drawn.</summary>
    public static void Show(string japanese, string? english, float seconds = 4f) => Add(japanese, english ?? japanese, seconds);

    /// <summary>A note that reads the same in every language, such as a path.</summary>
    public static void Show(string text, float seconds = 4f) => Add(text, text, seconds);

    /// <summary>The notes being shown, oldest first (the last one is the newest).</summary>
    public static IReadOnlyList<PlayerNotice> Active
    {
        get { lock (gate) return snapshot; }
    }

    public static void Clear()
    {
        lock (gate)
        {
            notices.Clear();
            snapshot = Array.Empty<PlayerNotice>();
        }
    }

    private static void Add(string japanese, string english, float seconds)
    {
        if (string.IsNullOrEmpty(japanese) && string.IsNullOrEmpty(english)) return;
        if (!(seconds > 0f)) seconds = 4f; // NaN, zero or negative: a note nobody could read
        seconds = MathF.Min(seconds, 60f);
        lock (gate)
        {
            // The same note again while it is shown: keep one, made newest and given its full time again.
            int same = notices.FindIndex(n => n.SameText(japanese, english));
            PlayerNotice notice;
            if (same >= 0)
            {
                notice = notices[same];
                notices.RemoveAt(same);
                notice.Seconds = seconds;
                notice.Remaining = seconds;
            }
            else notice = new PlayerNotice(japanese, english, seconds);
            notices.Add(notice);
            while (notices.Count > MaxShown) notices.RemoveAt(0);
            snapshot = notices.ToArray();
        }
    }

    /// <summary>Counts <paramref name="realSeconds"/> off every note and drops those whose time is up.</summary>
    internal static void Advance(float realSeconds)
    {
        if (!(realSeconds > 0f)) return;
        lock (gate)
        {
            if (notices.Count == 0) return;
            bool removed = false;
            for (int i = notices.Count - 1; i >= 0; i--)
            {
                notices[i].Remaining -= realSeconds;
                if (notices[i].Remaining <= 0f) { notices.RemoveAt(i); removed = true; }
            }
            if (removed) snapshot = notices.ToArray();
        }
    }
}

/// <summary>
/// Draws <see cref="PlayerNotices"/> as small translucent strips near the bottom (or the top) of the screen, over the rest of the
/// interface; they never catch the pointer. Both scenes add one.
/// </summary>
public sealed class PlayerNoticeView : Component
{
    public const float StripWidth = 960f, StripHeight = 76f, Gap = 10f, BottomMargin = 170f, TopMargin = 16f, FontSize = 38f;

    /// <summary>
    /// The edge the strips stack from, the newest nearest to it: the foot of the screen in a run, the top on the title,
    /// whose buttons reach down to the foot and whose top holds only headings.
    /// </summary>
    public enum Edge { Bottom, Top }
    private const float MinFontSize = 24f, TextMargin = 48f, LineSpacing = 1.25f, Padding = 28f;
    private const float FadeSeconds = 0.6f;
    // Dark enough that a caption under the strip does not read through the note.
    private static readonly Color StripColor = Color.FromHex(0x0b0d16, 0.9f);

    private readonly UIImage[] strips = new UIImage[PlayerNotices.MaxShown];
    private readonly UIText[] texts = new UIText[PlayerNotices.MaxShown];
    private readonly UIImage[] accents = new UIImage[PlayerNotices.MaxShown];
    private readonly string?[] shownText = new string?[PlayerNotices.MaxShown];
    private readonly float[] heights = new float[PlayerNotices.MaxShown];
    // Found in Start. Notes show in any world, also one without a save record (a tool's): those read in Japanese, the default.
    private SaveDataManager? saveDataManager;
    private Edge edge;

    /// <summary>The edge the strips stack from.</summary>
    public Edge StackedFrom => edge;

    /// <summary>Builds the view on its own top-level object, ordered over the other widgets.</summary>
    public static PlayerNoticeView Build(Edge edge = Edge.Bottom)
    {
        var root = new GameObject("Player Notices");
        root.SetActive(false);   // woken once it knows its edge
        var rect = root.AddComponent<UIRect>().Stretch();
        rect.SortingOrder = 1000;
        var view = root.AddComponent<PlayerNoticeView>();
        view.edge = edge;
        root.SetActive(true);
        return view;
    }

    private float Margin => edge == Edge.Top ? TopMargin : BottomMargin;

    /// <summary>Where a strip <paramref name="fromEdge"/> reference pixels in from the view's edge is placed.</summary>
    private Vector2 PlaceAt(float fromEdge) => new(0f, edge == Edge.Top ? fromEdge : -fromEdge);

    protected override void Awake()
    {
        for (int i = 0; i < strips.Length; i++)
        {
            // Slot 0 is the one nearest the edge.
            var side = edge == Edge.Top ? UIAnchor.Top : UIAnchor.Bottom;
            var strip = GameObject.CreateChild("Notice " + i);
            strip.AddComponent<UIRect>().Place(side, PlaceAt(Margin + i * (StripHeight + Gap)), new Vector2(StripWidth, StripHeight), side);
            var image = strip.AddComponent<UIImage>();
            image.Color = StripColor;
            image.BlocksPointer = false;
            var accent = strip.CreateChild("Accent");
            accent.AddComponent<UIRect>().Place(UIAnchor.Left, Vector2.Zero, new Vector2(8f, StripHeight), UIAnchor.Left);
            accents[i] = accent.AddComponent<UIImage>();
            accents[i].Color = UiKit.Gold;
            accents[i].BlocksPointer = false;
            var text = UiKit.Text(strip, "Text", string.Empty, UIAnchor.Center, Vector2.Zero, new Vector2(StripWidth - TextMargin, StripHeight), FontSize);
            text.BlocksPointer = false;
            text.Wrap = false;
            text.LineSpacing = LineSpacing;
            strips[i] = image;
            texts[i] = text;
            strip.SetActive(false);
        }
    }

    protected override void Start()
    {
        saveDataManager = FindSave(GameObject.World);
    }

    /// <summary>The save manager of the scene's hub, else any of the world's.</summary>
    private static SaveDataManager? FindSave(World world)
    {
        if (GameManager.FindGameManager() is { saveDataManager: { } main }) return main;
        if (TitleManager.FindTitleManager() is { saveDataManager: { } title }) return title;
        return world.FindObjectOfType<SaveDataManager>();
    }

    protected override void Update()
    {
        PlayerNotices.Advance(Time.UnscaledDeltaTime);
        var active = PlayerNotices.Active;
        var language = saveDataManager != null ? saveDataManager.saveData.gameSettings.language : Language.Japanese;
        float fromEdge = Margin;
        for (int slot = 0; slot < strips.Length; slot++)
        {
            int index = active.Count - 1 - slot; // newest nearest the edge
            var go = strips[slot].GameObject;
            if (index < 0)
            {
                if (go.ActiveSelf) go.SetActive(false);
                continue;
            }
            var notice = active[index];
            if (!go.ActiveSelf) go.SetActive(true);
            string text = notice.TextFor(language);
            if (!ReferenceEquals(text, shownText[slot])) Fit(slot, text);
            strips[slot].Rect.Position = PlaceAt(fromEdge);
            fromEdge += heights[slot] + Gap;

            float alpha = Math.Clamp(notice.Remaining / FadeSeconds, 0f, 1f);
            strips[slot].Color = StripColor.WithAlpha(StripColor.a * alpha);
            accents[slot].Color = UiKit.Gold.WithAlpha(alpha);
            texts[slot].Color = UiKit.Ink.WithAlpha(alpha);
            var shadow = texts[slot].GetComponent<UIShadow>();
            if (shadow != null) shadow.EffectColor = new Color(0f, 0f, 0f, 0.85f * alpha);
        }
    }

    /// <summary>Sizes a strip to its text: one strip line per text line, the font made smaller for a long line (a path).</summary>
    private void Fit(int slot, string text)
    {
        shownText[slot] = text;
        int lines = 1;
        float widest = 0f, width = 0f;
        foreach (char c in text)
        {
            if (c == '\n') { lines++; widest = MathF.Max(widest, width); width = 0f; continue; }
            width += EstimatedWidth(c);
        }
        widest = MathF.Max(widest, width);
        float room = StripWidth - TextMargin;
        float size = widest * FontSize > room ? MathF.Max(MinFontSize, room / widest) : FontSize;
        float height = MathF.Max(StripHeight, size * (1f + LineSpacing * (lines - 1)) + Padding);
        heights[slot] = height;
        var t = texts[slot];
        t.Text = text;
        t.FontSize = size;
        t.Rect.Size = new Vector2(room, height);
        strips[slot].Rect.Size = new Vector2(StripWidth, height);
        accents[slot].Rect.Size = new Vector2(8f, height);
    }

    /// <summary>A character's width as a share of the font size: the font's Latin letters are about half as wide as kana and kanji.</summary>
    private static float EstimatedWidth(char c) => c < 0x2e80 ? 0.56f : 1f;
}
