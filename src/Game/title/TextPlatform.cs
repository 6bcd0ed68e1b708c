using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.UI;

namespace Mirrowisp.Game.Title;

/// <summary>The kind of device the game runs on, for captions and icons that name a store or a platform.</summary>
public enum DevicePlatform { Desktop = 0, IOS = 1, Android = 2 }

public static class DevicePlatforms
{
    /// <summary>The device of this process; tests and tools may pretend another.</summary>
    public static DevicePlatform Current { get; set; } =
        OperatingSystem.IsIOS() ? DevicePlatform.IOS : OperatingSystem.IsAndroid() ? DevicePlatform.Android : DevicePlatform.Desktop;
}

/// <summary>Gives its text widget the variant of the device platform, every frame. The widget keeps its own font size.</summary>
public sealed class TextPlatform : Component
{
    [Serializable]
    public sealed class TextContent
    {
        /// <summary>Null: this platform has no text of its own, and the widget keeps the one it has.</summary>
        public string? text = string.Empty;
        public int fontSize = 48;
    }

    public TextContent iOSText = new();
    public TextContent androidText = new();
    /// <summary>The neutral variant for computers, which have no store of their own to name.</summary>
    public TextContent desktopText = new();

    private UIText text = null!;   // found in Awake (loudly: the component is made for a text widget), before Start and any Update

    protected override void Awake() => text = this.RequireComponent<UIText>();
    protected override void Start() => SetText();
    protected override void Update() => SetText();

    public TextContent VariantFor(DevicePlatform platform) => platform switch
    {
        DevicePlatform.IOS => iOSText,
        DevicePlatform.Android => androidText,
        _ => desktopText,
    };

    public void SetText()
    {
        // A platform without a text of its own leaves the widget's text as it is.
        if (VariantFor(DevicePlatforms.Current).text is not { } variant) return;
        if (text.Text != variant) text.Text = variant;
    }
}
