using Mirrowisp.Game.Core;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Title;

/// <summary>Shows behind the menus the scenery of the stage last chosen, so picking a stage also shows where it is fought.</summary>
public sealed class TitleBackdrop : Component
{
    /// <summary>One scrolling scenery per stage index.</summary>
    public GameObject[] backdrops = Array.Empty<GameObject>();
    public Color[] clearColors = Array.Empty<Color>();
    /// <summary>The camera whose clear colour follows the stage; the scene must give it.</summary>
    public Camera? targetCamera;

    private int shown = -1;

    protected override void Start() => Show();
    protected override void Update() => Show();

    private void Show()
    {
        if (backdrops.Length == 0) return;
        int d = Math.Clamp((int)GameManager.difficulty, 0, backdrops.Length - 1);
        if (d == shown) return;
        shown = d;
        for (int i = 0; i < backdrops.Length; i++) backdrops[i].SetActive(i == d);
        // Only on a change of stage, so the lookup is not a per-frame one.
        if (d < clearColors.Length) this.Require(targetCamera).BackgroundColor = clearColors[d];
    }
}
