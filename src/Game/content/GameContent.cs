using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Content;

/// <summary>
/// Everything the designers would have put into an editor, built once per process: art, sounds and music, and the
/// templates of bullets, effects, coins, characters, item boxes and stage areas. Scenes read it when they are built.
/// </summary>
public sealed class GameContent
{
    public ArtLibrary Art { get; private init; }
    public IReadOnlyDictionary<string, AudioClip> Sounds { get; private init; }
    /// <summary>The sprites of bullets, effects and coins in the form the combat templates take.</summary>
    public CombatArt Combat { get; private init; }
    /// <summary>The playable characters, their item boxes, options and pop-up.</summary>
    public CharacterCatalog Characters { get; private init; }
    /// <summary>Regular, item and boss stage areas.</summary>
    public StageTemplates Stages { get; private init; }
    public TimeSpan BuildTime { get; private set; }

    public AudioClip Sound(string name) => Sounds.TryGetValue(name, out var c) ? c : null;

    /// <summary>Music of a stage index (0..2) or the title; built on first use.</summary>
    public AudioClip Music(string name) => Sounds.TryGetValue(name, out var c) ? c : null;

    private static AudioClip Clip(IReadOnlyDictionary<string, AudioClip> sounds, string name) =>
        sounds.TryGetValue(name, out var c) ? c : null;

    public static GameContent Build()
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var art = Task.Run(ArtLibrary.Build);
        var sounds = Task.Run(SoundLibrary.Build);
        var characters = CharacterCatalog.Build(art.Result, sounds.Result);
        var stages = StageCatalog.Build(art.Result, Clip(sounds.Result, SoundNames.Hit), Clip(sounds.Result, SoundNames.Explosion), characters.Items.All);
        var content = new GameContent
        {
            Art = art.Result, Sounds = sounds.Result, Combat = CombatArt.From(art.Result), Characters = characters, Stages = stages,
        };
        content.BuildTime = sw.Elapsed;
        Log.Info($"content built in {sw.Elapsed.TotalMilliseconds:0} ms (art {content.Art.BuildTime.TotalMilliseconds:0} ms)");
        return content;
    }
}
