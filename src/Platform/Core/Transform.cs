using System.Numerics;
using Mirrowisp.Platform.Mathematics;

namespace Mirrowisp.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object within its parent. World values are derived and cached;
/// a change marks the object and its descendants stale.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    private bool worldStale = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) { GameObject = owner; }

    /// <summary>The parent; null for a top-level object.</summary>
    public Transform? Parent => parent;
    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    internal List<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkStale(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkStale(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkStale(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkStale();
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            localRotation = parent == null ? value : MathUtil.Mul(Quaternion.Inverse(parent.Rotation), value);
            MarkStale();
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>Product of the scales up the hierarchy (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale { get { Refresh(); return worldScale; } }

    public Vector3 Up => MathUtil.Rotate(Rotation, Vector3.UnitY);
    public Vector3 Right => MathUtil.Rotate(Rotation, Vector3.UnitX);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return worldPosition + MathUtil.Rotate(worldRotation, local * worldScale);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var v = MathUtil.Rotate(Quaternion.Inverse(worldRotation), world - worldPosition);
        return new Vector3(Div(v.X, worldScale.X), Div(v.Y, worldScale.Y), Div(v.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => MathUtil.Rotate(Rotation, local);

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 localDelta) => Position += MathUtil.Rotate(Rotation, localDelta);

    public void TranslateWorld(Vector3 delta) => Position += delta;

    /// <summary>Turns about the object's own z axis by the given degrees.</summary>
    public void RotateZ(float degrees) => LocalRotation = MathUtil.Mul(localRotation, MathUtil.RotationZ(degrees));

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement stays as it is.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented under itself");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            if (parent == null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = parent.InverseTransformPoint(wp);
                localRotation = MathUtil.Mul(Quaternion.Inverse(parent.Rotation), wr);
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkStale();
        GameObject.OnParentChanged();
    }

    /// <summary>
    /// Makes room for at least <paramref name="count"/> children, so that children added later (on a frame that must
    /// allocate nothing) do not grow the list.
    /// </summary>
    public void ReserveChildren(int count)
    {
        if (count > children.Capacity) children.Capacity = count;
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (Transform? p = this; p != null; p = p.parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>The first direct child of that name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.GameObject.Name == childName) return c;
        return null;
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    private void MarkStale()
    {
        // A stale transform always has stale descendants (a refresh goes up the chain first), so stop here.
        if (worldStale) return;
        worldStale = true;
        foreach (var c in children) c.MarkStale();
    }

    private void Refresh()
    {
        if (!worldStale) return;
        if (parent == null)
        {
            worldPosition = localPosition; worldRotation = localRotation; worldScale = localScale;
        }
        else
        {
            parent.Refresh();
            worldPosition = parent.worldPosition + MathUtil.Rotate(parent.worldRotation, localPosition * parent.worldScale);
            worldRotation = MathUtil.Mul(parent.worldRotation, localRotation);
            worldScale = parent.worldScale * localScale;
        }
        worldStale = false;
    }
}
