using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Content;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Content;

/// <summary>
/// Everything the designers would have put into an editor, built once per process: art, sounds and music, and the
/// templates of bullets, effects, coins, characters, item boxes and stage areas. Scenes read it when they are built.
/// </summary>
public sealed class GameContent
{
    public ArtLibrary Art { get; }
    /// <summary>The sound effects by name.</summary>
    public IReadOnlyDictionary<string, AudioClip> Sounds { get; }
    // Music renders in the background from the start: only the track a scene plays first is waited for.
    private readonly Dictionary<string, Task<AudioClip>> music;
    /// <summary>The sprites of bullets, effects and coins in the form the combat templates take (stage 0's enemy bullets).</summary>
    public CombatArt Combat { get; }
    private readonly CombatArt[] combatByStage;

    /// <summary>The combat sprites of a stage: its enemy bullets are edged for its backdrop; any other index gets stage 0's.</summary>
    public CombatArt CombatFor(int stage) => stage >= 0 && stage < combatByStage.Length ? combatByStage[stage] : Combat;
    /// <summary>The playable characters, their item boxes, options and pop-up.</summary>
    public CharacterCatalog Characters { get; }
    /// <summary>Regular, item and boss stage areas.</summary>
    public StageTemplates Stages { get; }
    public TimeSpan BuildTime { get; private set; }
    /// <summary>Done when every piece, the music tracks rendering in the background included, is ready.</summary>
    public Task Completion { get; }

    private GameContent(ArtLibrary art, IReadOnlyDictionary<string, AudioClip> sounds, Dictionary<string, Task<AudioClip>> music,
        CombatArt[] combatByStage, CharacterCatalog characters, StageTemplates stages, Task completion)
    {
        Art = art;
        Sounds = sounds;
        this.music = music;
        this.combatByStage = combatByStage;
        Combat = combatByStage[0];
        Characters = characters;
        Stages = stages;
        Completion = completion;
    }

    /// <summary>A sound effect, one of <see cref="SoundNames.Effects"/>; any other name is a fault and throws naming it.</summary>
    public AudioClip Sound(string name) => Clip(Sounds, name);

    /// <summary>A music track, one of <see cref="SoundNames.Music"/>; waits for it if it is still rendering.</summary>
    public AudioClip Music(string name) =>
        music.TryGetValue(name, out var t) ? t.Result : throw new ArgumentException($"no music track '{name}'", nameof(name));

    private static AudioClip Clip(IReadOnlyDictionary<string, AudioClip> sounds, string name) =>
        sounds.TryGetValue(name, out var c) ? c : throw new ArgumentException($"no sound effect '{name}'", nameof(name));

    /// <summary>
    /// The version of the generated content: the builds of the code that draws and synthesises it (this game and
    /// its engine layer). Deterministic builds give the same version for the same code, so the content cache
    /// survives a rebuild that changed nothing, and any change to that code invalidates it.
    /// </summary>
    public static string CacheVersion { get; } =
        $"{typeof(GameContent).Assembly.ManifestModule.ModuleVersionId:N}.{typeof(Mirrowisp.Platform.Rendering.PixelCanvas).Assembly.ManifestModule.ModuleVersionId:N}";

    /// <summary>The game's content cache under the user's cache folder.</summary>
    public static ContentCache DefaultCache() => new(Path.Combine(Application.CachePath, "content"), CacheVersion);

    /// <summary>Builds everything, without a cache (tests, tools).</summary>
    public static GameContent Build() => Build(null);

    /// <param name="cache">Where built art and sound are kept between starts; null builds everything.</param>
    public static GameContent Build(ContentCache? cache)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        // What the title needs comes first; the stage tracks start once the art is done, so that on a cold start
        // they do not compete with it for the cores (a run waits for them, but no player starts one that fast).
        var art = Task.Run(() => ArtLibrary.Build(cache));
        var sounds = Task.Run(() => SoundLibrary.BuildEffects(cache));
        var music = SoundNames.Music.ToDictionary(name => name, name => name == SoundNames.Title
            ? Task.Run(() => SoundLibrary.BuildMusic(name, cache))
            : art.ContinueWith(_ => SoundLibrary.BuildMusic(name, cache), CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.Default));
        var characters = CharacterCatalog.Build(art.Result, sounds.Result);
        var stages = StageCatalog.Build(art.Result, Clip(sounds.Result, SoundNames.Hit), Clip(sounds.Result, SoundNames.Explosion), characters.Items.All);
        var combatByStage = Enumerable.Range(0, art.Result.StageEnemyBullets.Length).Select(i => CombatArt.From(art.Result, i)).ToArray();
        var content = new GameContent(art.Result, sounds.Result, music, combatByStage, characters, stages,
            Task.WhenAll(music.Values.Cast<Task>().Append(art).Append(sounds)));
        content.BuildTime = sw.Elapsed;
        Log.Info($"content built in {sw.Elapsed.TotalMilliseconds:0} ms (art {content.Art.BuildTime.TotalMilliseconds:0} ms{(content.Art.FromCache ? ", from the cache" : "")})");
        return content;
    }
}
