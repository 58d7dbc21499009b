namespace PocketSiege.Platform;

/// <summary>
/// State that belongs to one world and lives as long as it does (made at its first use through
/// <see cref="World.Service{T}"/>). It is told each time the scene is replaced, after the old scene's objects are gone,
/// so that it can let go of whatever it held of them.
/// </summary>
public interface IWorldService
{
    void SceneReplaced();
}

// World services: one of each kind per world, told of every scene replacement.
public sealed partial class World
{
    readonly Dictionary<Type, IWorldService> serviceOfType = new();
    readonly List<IWorldService> servicesInOrder = new();

    /// <summary>This world's service of the kind, made at its first use.</summary>
    public T Service<T>() where T : class, IWorldService, new()
    {
        if (serviceOfType.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        serviceOfType.Add(typeof(T), made);
        servicesInOrder.Add(made);
        return made;
    }

    void TellServicesSceneReplaced()
    {
        for (int i = 0; i < servicesInOrder.Count; i++) servicesInOrder[i].SceneReplaced();
    }
}
