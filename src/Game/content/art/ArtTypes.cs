using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Content.Art;

/// <summary>
/// A playable character. <see cref="InGame"/> is seen from behind, facing up; <see cref="ButtonIcon"/> is a
/// square head-and-shoulders picture for list buttons; <see cref="Portrait"/> is a large front picture.
/// </summary>
public sealed record CharacterSprites(string Name, Sprite InGame, Sprite ButtonIcon, Sprite Portrait);

/// <summary>
/// A part mounted on a boss body: (OffsetX, OffsetY) is where the part's pivot sits relative to the body's
/// pivot, in world units with +y up, when the body is unrotated.
/// </summary>
public sealed record BossPart(string Name, Sprite Sprite, float OffsetX, float OffsetY);

/// <summary>A boss: its body and the parts (turrets, horns, core) drawn on top of it.</summary>
public sealed record BossSprites(string Name, Sprite Body, IReadOnlyList<BossPart> Parts)
{
    public BossPart Part(string name) => Parts.First(p => p.Name == name);
}

/// <summary>
/// A stage backdrop: <see cref="Tile"/> repeats vertically without a seam (its own texture, 50 px per unit,
/// so one tile covers the 9 x 16 view); <see cref="Overlays"/> are transparent, also vertically tiling,
/// layers for parallax, listed back to front; <see cref="ClearColor"/> matches the tile's overall tone.
/// </summary>
public sealed record Backdrop(string Name, Sprite Tile, IReadOnlyList<Sprite> Overlays, Color ClearColor);
