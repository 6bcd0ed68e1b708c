using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.UI;

/// <summary>
/// Keeps one instance of its scene object (and what the scene put on it, such as a music source) alive for the
/// whole program: the first one registers and survives scene loads, every later copy removes itself.
/// </summary>
public sealed class BGMLoader : Component
{
    /// <summary>Process-wide: the registered instance, or null before the first one ran.</summary>
    public static BGMLoader? bgmLoader { get; set; }

    // A music source, when the scene put one on the same object.
    private AudioSource? audioSource;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    protected override void Start()
    {
        if (IsRegisteredElsewhere())
        {
            GameObject.Destroy(GameObject);
            return;
        }
        bgmLoader = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    // An instance that was destroyed, or that belongs to a world no longer running, no longer holds the place.
    private bool IsRegisteredElsewhere() =>
        bgmLoader != null && bgmLoader != this && bgmLoader.Exists && bgmLoader.GameObject.World == GameObject.World;
}
