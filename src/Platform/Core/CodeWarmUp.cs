using System.Reflection;
using System.Runtime.CompilerServices;

namespace Mirrowisp.Platform.Core;

/// <summary>
/// Compiles methods before their first call, so the frame that first calls them (a rare moment such as the end of a
/// run) does not wait for the compiler. The compiled code serves every thread, so this may run on a worker thread.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Compiles every method and property accessor of <paramref name="type"/> called <paramref name="names"/> (all
    /// overloads), and runs its static constructor. A name the type does not declare throws: a warm-up that silently
    /// warmed nothing would go unnoticed.
    /// </summary>
    public static void Prepare(Type type, params string[] names)
    {
        ArgumentNullException.ThrowIfNull(type);
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        foreach (var name in names)
        {
            bool found = false;
            foreach (var member in type.GetMembers(Declared))
            {
                if (member.Name != name) continue;
                foreach (var method in MethodsOf(member))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    found = true;
                }
            }
            if (!found) throw new ArgumentException($"{type.Name} has no method or property '{name}' to compile", nameof(names));
        }
    }

    private static MethodBase[] MethodsOf(MemberInfo member) => member switch
    {
        MethodBase m => new[] { m },
        PropertyInfo p => p.GetAccessors(nonPublic: true),
        _ => Array.Empty<MethodBase>(),
    };
}

/// <summary>
/// A warm-up that runs once per process on a worker thread while something else goes on (a scene being built), so the
/// frame that first needs its code does not wait for the compiler. A warm-up that fails is told as a warning: only
/// that first use is the slower for it.
/// </summary>
/// <param name="what">What it warms up, for the warning: "the result", "the bullet pass".</param>
public sealed class BackgroundWarmUp(string what)
{
    private Task? running;
    private readonly object gate = new();

    /// <summary>Starts <paramref name="work"/> on a worker (the first call; later calls return the same task and run nothing).</summary>
    public Task Start(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (gate) return running ??= Task.Run(() => Run(work));
    }

    /// <summary>Runs <paramref name="work"/> here and now, telling a failure as a warning instead of throwing it.</summary>
    public void Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        try { work(); }
        catch (Exception e) { Log.Warning($"warming up the code of {what} failed: {e}"); }
    }
}
