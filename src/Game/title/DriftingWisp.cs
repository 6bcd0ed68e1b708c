using System.Numerics;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Title;

/// <summary>A will-o'-wisp of the title's scenery: rises slowly, swaying, and comes back in below the view.</summary>
public sealed class DriftingWisp : Component
{
    /// <summary>Units per second upwards.</summary>
    public float speed = 0.6f;
    /// <summary>Half the width of the sway, in units.</summary>
    public float sway = 0.4f;
    /// <summary>Sways per second.</summary>
    public float swayRate = 0.25f;
    /// <summary>Heights between which it rises before it starts again at the bottom.</summary>
    public float bottom = -9f, top = 9f;

    private float baseX, phase;

    protected override void Start()
    {
        baseX = Transform.Position.X;
        phase = Transform.Position.Y;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        phase += Time.DeltaTime;
        float y = p.Y + speed * Time.DeltaTime;
        if (y > top) y = bottom;
        Transform.Position = new Vector3(baseX + sway * MathF.Sin(phase * swayRate * MathF.Tau), y, p.Z);
    }
}
