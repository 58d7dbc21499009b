namespace PocketSiege.Platform;

/// <summary>
/// Names fields of a behaviour that decide what it does next; the state hash reads them, private ones too. An
/// auto-property is named by the property. Each class names its own fields, and every instance field it declares
/// is either named here or left out with <see cref="NotHashedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class HashedAttribute(params string[] fields) : Attribute
{
    public IReadOnlyList<string> Fields { get; } = fields;
}

/// <summary>
/// Names fields of a behaviour the state hash leaves out, and why. Naming no field leaves out every field the
/// class declares.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class NotHashedAttribute(Because reason, params string[] fields) : Attribute
{
    public Because Reason { get; } = reason;
    public IReadOnlyList<string> Fields { get; } = fields;
}

/// <summary>Why a field of a behaviour is left out of the state hash.</summary>
public enum Because
{
    /// <summary>A reference to an object, component, template, widget or service, or a service's identifier, wired when the object is built or found at its start and never pointed elsewhere in play.</summary>
    Link,

    /// <summary>Worked out again from state that is hashed, or kept only to save work (a bound delegate, a component found once, a figure shown last).</summary>
    Cache,

    /// <summary>A collection filled and read within one call: what it holds between frames decides nothing.</summary>
    Scratch,

    /// <summary>Only what is drawn or heard: texts, bars, colours, materials, sounds, a widget's place on the screen.</summary>
    Looks,

    /// <summary>An object of a service outside the world (an ad being loaded or shown): what it does next is the service's state, not a scene object's.</summary>
    Service,

    /// <summary>Whoever plays or watches: the scripted player, its stand-in in a replay and a replay watcher's own controls are no part of the game's state.</summary>
    Player,

    /// <summary>
    /// The person's interface, not the match: what is selected, which page or choice a panel shows, the view, hover,
    /// badges. Two people's interfaces differ while their match is the same. Said of a whole class (no field named),
    /// it makes the behaviour one of the interface's: the hash passes over it and the calls it waits for.
    /// </summary>
    Interface,
}
