using PocketSiege.Platform;

namespace PocketSiege.Game.Content;

/// <summary>What a template checks as it is built: each reference its behaviours need is there.</summary>
public static class Wiring
{
    /// <summary>The reference, or an error naming the template and the missing reference.</summary>
    public static T Need<T>(SceneObject root, T? value, string what) where T : class
    {
        if (value == null || value is SceneObject { IsDestroyed: true })
            throw new InvalidOperationException($"template '{root.Name}': {what} is not wired");
        return value;
    }
}
