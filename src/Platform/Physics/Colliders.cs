using System.Numerics;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Platform.Physics;

/// <summary>A 2D body: moves its object by velocity or by a kinematic move request in each fixed step.</summary>
public sealed class Rigidbody2D : Component
{
    private bool simulated = true;
    internal bool hasMoveTarget;
    internal Vector2 moveTarget;

    public Vector2 Velocity { get; set; }
    /// <summary>Kinematic bodies are not pushed by anything; here both kinds move by velocity (all contacts are triggers).</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Off: the body does not move and its colliders touch nothing (contacts end).</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (!value) { hasMoveTarget = false; }
        }
    }

    public Vector2 Position => Transform.Position.XY();

    /// <summary>Moves to the point in the next fixed step (the last request of a step wins).</summary>
    public void MovePosition(Vector2 target)
    {
        moveTarget = target;
        hasMoveTarget = true;
    }

    protected internal override void OnEnable() => GameObject.World.Physics.AddBody(this);
    protected internal override void OnDisable() { hasMoveTarget = false; GameObject.World.Physics.RemoveBody(this); }
    protected internal override void OnDestroy() => GameObject.World.Physics.RemoveBody(this);

    // Colliders remember the body they move with; a new or removed body changes that for the whole subtree.
    internal override void JoinWorld(World world) => PhysicsWorld2D.OnHierarchyChanged(GameObject);
    internal override void LeaveWorld(World world)
    {
        if (!world.IsUnloading && !GameObject.pendingDestroy) PhysicsWorld2D.OnHierarchyChanged(GameObject);
    }
}

public enum ShapeKind { Circle, Box }

/// <summary>A trigger shape. Contacts begin and end by overlap; at least one side needs a simulated body.</summary>
public abstract class Collider2D : Component
{
    internal override void JoinWorld(World world) => world.Physics.Add(this);
    internal override void LeaveWorld(World world) => world.Physics.Remove(this);

    internal int id;
    internal Rigidbody2D? body;
    internal bool bodyResolved;
    internal int slot = -1; // index in the physics world's collider list

    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; } = true;
    public abstract ShapeKind Kind { get; }

    /// <summary>The body this collider moves with: on its object or the nearest ancestor; null for a collider that does not move by physics.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            if (!bodyResolved) { body = GameObject.GetComponentInParent<Rigidbody2D>(); bodyResolved = true; }
            return body;
        }
    }

    internal void InvalidateBody() => bodyResolved = false;

    public Vector2 WorldCenter
    {
        get
        {
            var t = Transform;
            if (Offset == Vector2.Zero) return t.Position.XY();
            return t.TransformPoint(new Vector3(Offset, 0f)).XY();
        }
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
    public override ShapeKind Kind => ShapeKind.Circle;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
    public override ShapeKind Kind => ShapeKind.Box;
}
