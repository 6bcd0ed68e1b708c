using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Tests;

/// <summary>Lookups a test relies on: what is not in the scene fails the test with the missing type's name.</summary>
internal static class SceneLookups
{
    public static T Find<T>(this World world) where T : class =>
        world.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no active {typeof(T).Name} in the scene");
}
