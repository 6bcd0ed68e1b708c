using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Mirrowisp.Platform.Core;

/// <summary>
/// A scene wired wrong: an object lacks a component, or a component lacks a reference it was meant to be given.
/// Thrown where the scene is built or a component finds its references, so the fault shows at once, with the
/// object's place in the hierarchy, instead of as work that silently never happens.
/// </summary>
public sealed class MissingReferenceException : InvalidOperationException
{
    /// <summary>The scene and the names from the top-level object down, e.g. "Main/Game Controller/Audio".</summary>
    public string ObjectPath { get; }
    /// <summary>What was missing: a component type, or a field with its type.</summary>
    public string Missing { get; }

    public MissingReferenceException(string objectPath, string missing)
        : base($"{objectPath}: missing {missing}")
    {
        ObjectPath = objectPath;
        Missing = missing;
    }
}

/// <summary>Lookups that fail loudly, for wiring that must be there.</summary>
public static class Wiring
{
    /// <summary>
    /// The object's path for messages: the active scene's name (when the object lives in a world that has loaded
    /// one) and the names from the top-level object down, joined by '/'. A template's prototype is named as such.
    /// </summary>
    public static string PathOf(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        string path = go.HierarchyPath;
        var world = go.WorldOrNull;
        if (world == null) return "template " + path;
        string? scene = world.Scenes.ActiveScene;
        return string.IsNullOrEmpty(scene) ? path : scene + "/" + path;
    }

    /// <summary>The component of type <typeparamref name="T"/> on <paramref name="go"/>; throws naming the object when there is none.</summary>
    public static T RequireComponent<T>(this GameObject go) where T : class
        => go.GetComponent<T>() ?? throw new MissingReferenceException(PathOf(go), "component " + typeof(T).Name);

    /// <summary>The component of type <typeparamref name="T"/> on the same object as <paramref name="c"/>.</summary>
    public static T RequireComponent<T>(this Component c) where T : class => c.GameObject.RequireComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on <paramref name="go"/> or below it, inactive ones included.</summary>
    public static T RequireComponentInChildren<T>(this GameObject go) where T : class
        => go.GetComponentInChildren<T>(includeInactive: true)
           ?? throw new MissingReferenceException(PathOf(go), "component " + typeof(T).Name + " on it or below it");

    /// <summary>
    /// <paramref name="value"/>, a reference <paramref name="owner"/> must have been given (a field set by the scene's
    /// builder, or one found from it); throws naming the owner's object, its type and the reference when it is missing.
    /// The reference is named by the field passed, e.g. <c>gm.Require(gm.objectPool)</c> reads "GameManager.objectPool".
    /// </summary>
    public static T Require<T>(this Component owner, [NotNull] T? value,
        [CallerArgumentExpression(nameof(value))] string reference = "") where T : class
    {
        ArgumentNullException.ThrowIfNull(owner);
        // Null only: a component destroyed at the end of this frame (a scene being left) can still be read in its teardown.
        if (value is null)
            throw new MissingReferenceException(PathOf(owner.GameObject), $"{owner.GetType().Name}.{FieldName(reference)} ({typeof(T).Name})");
        return value;
    }

    /// <summary>"gm.objectPool" and "this.objectPool" name the field "objectPool"; other expressions stay whole.</summary>
    private static string FieldName(string reference)
    {
        foreach (char ch in reference)
            if (ch != '.' && ch != '_' && !char.IsLetterOrDigit(ch)) return reference;
        int dot = reference.LastIndexOf('.');
        return dot < 0 ? reference : reference[(dot + 1)..];
    }

    /// <summary>The component of type <typeparamref name="T"/> on the active object tagged <paramref name="tag"/>; throws naming the one who asked.</summary>
    public static T RequireTagged<T>(this Component asker, string tag) where T : class
    {
        ArgumentNullException.ThrowIfNull(asker);
        var world = asker.GameObject.WorldOrNull ?? World.Current;
        var go = world?.FindWithTag(tag);
        return go?.GetComponent<T>()
            ?? throw new MissingReferenceException(PathOf(asker.GameObject), $"{typeof(T).Name} on an object tagged \"{tag}\" (asked by {asker.GetType().Name})");
    }
}
