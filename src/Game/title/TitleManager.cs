using Mirrowisp.Game.Core;
using Mirrowisp.Game.Persistence;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Title;

/// <summary>The hub of the title scene. (Being completed with the menu flow.)</summary>
public sealed class TitleManager : Component
{
    public SaveDataManager saveDataManager;

    /// <summary>The title controller of the current scene, or null (as in the main scene).</summary>
    public static TitleManager FindTitleManager() => GameObject.FindWithTag(TagNames.GameController)?.GetComponent<TitleManager>();
}
