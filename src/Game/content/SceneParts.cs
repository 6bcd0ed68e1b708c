using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Content;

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
}
