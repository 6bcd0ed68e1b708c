using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Physics;

namespace Mirrowisp.Game.Combat;

/// <summary>
/// The first bullet pass of a process ran code that the ahead-of-time image does not hold: the row scans written
/// with 256-bit vectors (compiled when first called) and the collections of the physics layer's structs (made for
/// them on first use). That cost the first frame with bullets in flight 11 methods and some 6 ms of compiling. Once
/// per process, while a scene with bullets is built, a worker thread compiles that code. It runs no code of the pass
/// and touches nothing of a scene (the collections it fills are its own), so no state of a run and no random sequence
/// can change.
/// </summary>
public static class BulletPassWarmUp
{
    private static readonly BackgroundWarmUp once = new("the bullet pass");

    /// <summary>Starts the warm-up (the first call of a process; later calls return the same task).</summary>
    public static Task Start() => once.Start(Warm);

    internal static void Run() => once.Run(Warm);

    private static void Warm()
    {
        BulletField.PrepareCode();
        // What the pass calls of the list of collider shapes, called once on a list of its own (compiling them
        // by handle, as above, still left four to the first pass).
        var shapes = new List<ColliderShape>(1) { default };
        foreach (var shape in shapes) _ = shape.Layer;
        _ = shapes[0].Layer + shapes.Count;
        shapes.Clear();
        // And what it calls of the set of contacts past a bullet's first two (the first bullet to touch three
        // colliders at once compiled 16 methods in its frame, 2.6 ms, seconds into play).
        var contacts = new HashSet<(int, Collider2D?)> { (0, null) };
        _ = contacts.Contains((0, null));
        var scratch = new List<(int, Collider2D?)>(1);
        foreach (var contact in contacts) scratch.Add(contact);
        foreach (var contact in scratch) contacts.Remove(contact);
        scratch.Clear();
        contacts.Clear();
    }
}
