/*
 * Compares content built from nothing with the same content read back from a ContentCache, for
 * art, sound effects and one music track. A test builds through one cache and calls Flush, so that
 * the writes running behind are on disk, then opens another ContentCache on the same folder and
 * version to play the next start. The folder name holds a fresh GUID, so a test begins with
 * nothing cached, and Dispose removes the folder. The captured log shows whether a read found
 * something wrong.
 */
using Mirrowisp.Game.Content;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Platform.Content;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Tests.Caching;

/// <summary>A start that reads the content cache must get exactly what a start that builds everything gets.</summary>
public sealed class CachedContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "mirrowisp-content-cache-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    private List<string> warnings => log.WarningsAndErrors;


    public void Dispose()
    {
        log.Dispose();
        // Deleting a folder that was never made throws DirectoryNotFoundException, which is an
        // IOException, so a test that fails before its first write still cleans up quietly.
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Textures must agree in order, size and bytes, sprites by name whatever their order. A
    /// sprite's texture is compared by its name, because the two libraries hold different texture
    /// objects.
    /// </summary>
    private static void AssertSameArt(ArtLibrary expected, ArtLibrary actual)
    {
        Assert.Equal(expected.Textures.Select(t => (t.Name, t.Width, t.Height)), actual.Textures.Select(t => (t.Name, t.Width, t.Height)));
        for (int i = 0; i < expected.Textures.Count; i++)
            Assert.True(expected.Textures[i].Pixels.Rgba.AsSpan().SequenceEqual(actual.Textures[i].Pixels.Rgba), $"{expected.Textures[i].Name} differs");
        Assert.Equal(expected.ByName.Keys.Order(), actual.ByName.Keys.Order());
        foreach (var (name, e) in expected.ByName)
        {
            var a = actual.ByName[name];
            Assert.Equal((e.Texture.Name, e.X, e.Y, e.Width, e.Height, e.PixelsPerUnit, e.PivotX, e.PivotY),
                         (a.Texture.Name, a.X, a.Y, a.Width, a.Height, a.PixelsPerUnit, a.PivotX, a.PivotY));
        }
        // The named shortcuts must be the very objects in the lookup, not equal copies made while
        // reading.
        Assert.Same(actual.ByName["bullet.kunai1"], actual.Kunai1);
        Assert.Same(actual.ByName["enemy.crow"], actual.Crow);
    }

    [Fact]
    public void A_warm_start_reads_the_same_art_and_a_damaged_entry_is_redrawn()
    {
        var cache = new ContentCache(root, GameContent.CacheVersion);
        var cold = ArtLibrary.Build(cache);
        cache.Flush();
        Assert.False(cold.FromCache);

        var warm = ArtLibrary.Build(new ContentCache(root, GameContent.CacheVersion));
        Assert.True(warm.FromCache);
        AssertSameArt(cold, warm);
        Assert.Empty(warnings);

        // A flipped bit in the middle of the pixels: the art is drawn again, identically, with one warning.
        var path = cache.PathOf("art");
        using (var f = new FileStream(path, FileMode.Open, FileAccess.ReadWrite))
        {
            f.Position = f.Length / 2;
            int b = f.ReadByte();
            // ReadByte has moved one past the byte, so the position steps back to overwrite that
            // same byte. The XOR with 0x10 changes exactly one bit whatever the byte was: 0x00
            // becomes 0x10, 0x10 becomes 0x00.
            f.Position--;
            f.WriteByte((byte)(b ^ 0x10));
        }
        var again = new ContentCache(root, GameContent.CacheVersion);
        var redrawn = ArtLibrary.Build(again);
        again.Flush();
        Assert.False(redrawn.FromCache);
        AssertSameArt(cold, redrawn);
        Assert.Single(warnings);
        // The redrawn art was stored over the damaged entry, so the start after it reads from the
        // cache again.
        Assert.True(ArtLibrary.Build(new ContentCache(root, GameContent.CacheVersion)).FromCache);
    }

    [Fact]
    public void Art_drawn_on_a_cold_start_is_kept_whole_when_the_window_lets_its_pixels_go_before_the_write()
    {
        var cache = new ContentCache(root, GameContent.CacheVersion);
        var cold = ArtLibrary.Build(cache);
        // What the game's window does once it has uploaded a texture; the cache write is still running behind.
        var kept = cold.Textures.Select(t => t.Pixels).ToArray();
        // The pixel objects are held in kept before this, since the textures give theirs up here
        // and the comparison below still needs them.
        foreach (var t in cold.Textures) t.ReleasePixels();
        cache.Flush();

        var warm = ArtLibrary.Build(new ContentCache(root, GameContent.CacheVersion));
        Assert.True(warm.FromCache);
        Assert.Equal(cold.Textures.Select(t => t.Name), warm.Textures.Select(t => t.Name));
        for (int i = 0; i < kept.Length; i++)
            Assert.True(kept[i].Rgba.AsSpan().SequenceEqual(warm.Textures[i].Pixels.Rgba), $"{warm.Textures[i].Name} differs");
        Assert.Empty(warnings);
    }

    [Fact]
    public void Cached_sounds_and_music_are_sample_for_sample_the_synthesised_ones()
    {
        var cache = new ContentCache(root, GameContent.CacheVersion);
        var built = SoundLibrary.BuildEffects(cache);
        var track = SoundLibrary.BuildMusic(SoundNames.Title, cache);
        // Taken before the Flush: once the track is on disk it drops its own samples and streams,
        // and this reference is then the only way the test can reach the rendered ones.
        var inMemory = track.Samples ?? throw new InvalidOperationException("a track just built is held in memory");
        cache.Flush();
        Assert.True(File.Exists(cache.PathOf("music." + SoundNames.Title)));

        var warm = new ContentCache(root, GameContent.CacheVersion);
        var effects = SoundLibrary.BuildEffects(warm);
        foreach (var name in SoundNames.Effects)
        {
            Assert.Equal((built[name].Channels, built[name].SampleRate), (effects[name].Channels, effects[name].SampleRate));
            Assert.True(built[name].Samples.AsSpan().SequenceEqual(effects[name].Samples), $"{name} differs");
        }
        var music = SoundLibrary.BuildMusic(SoundNames.Title, warm);
        Assert.Equal(2, music.Channels);
        // A kept track streams from its file rather than taking memory, and reads back every sample.
        Assert.True(music.IsStreamed);
        Assert.Equal(inMemory.Length, music.SampleCount);
        var streamed = new float[music.SampleCount];
        music.ReadSamples(0, streamed);
        Assert.True(inMemory.AsSpan().SequenceEqual(streamed));
        // The freshly rendered track let go of its samples once they were on disk.
        Assert.NotNull(inMemory);
        Assert.True(track.IsStreamed);
        var tail = new float[1000];
        // Reads the last 1000 samples, so the start is SampleCount - 1000 rather than zero; a
        // stream that ignored its start position would return the opening here.
        track.ReadSamples(track.SampleCount - tail.Length, tail);
        Assert.True(inMemory.AsSpan(inMemory.Length - tail.Length).SequenceEqual(tail));
        Assert.Empty(warnings);
    }
}
