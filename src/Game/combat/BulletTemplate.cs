using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// What one bullet kind is made of. Bullets are rows of the pool's arrays, not objects, so a bullet's template
/// is a sheet of values: its picture, its hit circle, how it draws, whether its picture spins, its impact effect,
/// its physics layer, and optionally a secondary shooter each bullet of the kind carries.
/// </summary>
public sealed class BulletTemplate
{
    public string Name = "Bullet";
    /// <summary>Null for a kind drawn without a picture (only its hit circle counts).</summary>
    public Sprite? Sprite;
    /// <summary>Radius of the hit circle at scale 1, in world units.</summary>
    public float HitRadius = 0.1f;
    public int SortingOrder;
    /// <summary>Relative size of an untinted copy of the sprite drawn over the tinted one (0: none).</summary>
    public float WhiteCore;
    public int CoreSortingOrder;
    /// <summary>The sprite can spin by itself (while the bullet's <c>isRotating</c> is set).</summary>
    public bool Spins;
    /// <summary>Degrees per second of the spin, counter-clockwise.</summary>
    public float SpinSpeed = 1200f;
    public ObjectPool.EffectType DestroyedEffect;
    public int Layer;
    /// <summary>
    /// Secondary shooter fired where the bullet hits or its lifetime ends; each bullet of the kind gets its own,
    /// made with the bullet. Null for kinds without one (all but a few).
    /// </summary>
    public Template<Shooter>? Shooter;
}
