using System.Numerics;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Core;

/// <summary>Pieces both scenes are built from.</summary>
internal static class SceneParts
{
    /// <summary>An object to configure before its components wake: activate it when it is set up.</summary>
    public static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>What a desktop window needs in every scene: its settings (window place, keys) and the screenshot key.</summary>
    public static void DesktopControls(GameObject hub, Persistence.SaveDataManager save)
    {
        hub.AddComponent<DesktopSettingsKeeper>().saveDataManager = save;
        hub.AddComponent<ScreenshotKey>();
    }

    /// <summary>The audio manager with one source per effect channel and a looping music source.</summary>
    public static AudioManager Audio(GameObject hub, AudioClip[] bgms, string coinChannelName = "SE Coin")
    {
        var go = hub.CreateChild("Audio");
        var am = go.AddComponent<AudioManager>();
        am.bgms = bgms;
        am.audioSource_SE_Explosion = go.CreateChild("SE Explosion").AddComponent<AudioSource>();
        am.audioSource_SE_Shot = go.CreateChild("SE Shot").AddComponent<AudioSource>();
        am.audioSource_SE_Coin = go.CreateChild(coinChannelName).AddComponent<AudioSource>();
        var bgm = go.CreateChild("BGM").AddComponent<AudioSource>();
        bgm.Loop = true;
        am.audioSource_BGM = bgm;
        am.bgmVolume = 0.5f;
        am.seVolume = 0.5f;
        // The process-wide holder: the first scene's stays for the whole program, later copies remove themselves.
        new GameObject("BGM Loader").AddComponent<BGMLoader>();
        return am;
    }

    /// <summary>A backdrop layer: the sprite scaled to the view's width, two copies stacked that scroll and loop.</summary>
    public static void BackdropLoop(GameObject root, string name, Sprite sprite, float speed, int order)
    {
        if (sprite == null) return;
        float scale = MainScene.ViewWidth / sprite.WorldWidth;
        float h = sprite.WorldHeight * scale;
        for (int k = 0; k < 2; k++)
        {
            var piece = root.CreateChild($"{name} {k}", 0f, k * h);
            piece.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var sr = piece.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingOrder = order;
            var bo = piece.AddComponent<BackgroundObject>();
            bo.speed = speed;
            bo.startPosition = h;
            bo.endPosition = -h;
        }
    }
}
