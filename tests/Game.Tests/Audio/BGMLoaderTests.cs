/*
 * Checks that one music holder lives across scene loads and that a destroyed one is replaced. The
 * constructor registers a Title scene that builds a holder with an audio source and a BGMLoader,
 * and the tests load that scene and step the host once before they look. What they compare is the
 * static BGMLoader.bgmLoader and the holders the world still lists.
 */
using Mirrowisp.Game.Core;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Hosting;

namespace Mirrowisp.Game.Tests.Audio;

public class BGMLoaderTests
{
    private readonly HeadlessHost host = new();
    private readonly AudioClip tune = new("tune", new float[4410], 1, 44100);

    public BGMLoaderTests()
    {
        // The field is static and outlives a test, so a loader left by an earlier one could pass
        // for this test's first holder.
        BGMLoader.bgmLoader = null;
        host.World.Scenes.Register(GameScenes.Title, _ =>
        {
            var holder = new GameObject("music holder");
            holder.AddComponent<AudioSource>().Clip = tune;
            holder.AddComponent<BGMLoader>();
        });
    }

    private List<GameObject> Holders() => host.World.Objects.Where(o => o.Name == "music holder").ToList();

    [Fact]
    public void The_first_holder_lives_on_across_scene_loads_and_later_copies_remove_themselves()
    {
        host.LoadScene(GameScenes.Title);
        host.Step();
        var first = BGMLoader.bgmLoader;
        Assert.NotNull(first);
        var source = first.RequireComponent<AudioSource>();
        // Looping keeps the short tune (4410 samples at 44100 Hz, a tenth of a second) from ending
        // by itself, so IsPlaying can only drop through the scene loads.
        source.Loop = true;
        source.Play();

        for (int load = 0; load < 2; load++)
        {
            host.LoadScene(GameScenes.Title);
            host.Step();
            Assert.Same(first, BGMLoader.bgmLoader);
            Assert.Equal(new[] { first.GameObject }, Holders());
            Assert.True(source.IsPlaying);
        }
    }

    [Fact]
    public void A_holder_that_was_destroyed_gives_its_place_to_the_next()
    {
        host.LoadScene(GameScenes.Title);
        host.Step();
        var first = BGMLoader.bgmLoader;
        Assert.NotNull(first);
        GameObject.Destroy(first.GameObject);
        host.Step();

        host.LoadScene(GameScenes.Title);
        host.Step();
        var next = BGMLoader.bgmLoader;
        Assert.NotNull(next);
        Assert.NotSame(first, next);
        Assert.True(next.Exists);
        Assert.Single(Holders());
    }
}
