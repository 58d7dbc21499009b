/*
 * Calls a method by name on an object's behaviours. SendObjectMessage walks the components and
 * asks Resolve for a delegate, which reflection builds once per type and name and messageCache
 * then keeps.
 */
using System.Reflection;

namespace PocketSiege.Platform;

// Object messages: an operation called by name on every behaviour of an object.
public sealed partial class World
{
    /// <summary>
    /// A null value records that the type has no such operation, so misses are not searched again.
    /// </summary>
    readonly Dictionary<(Type, string), Action<Behaviour>?> messageCache = new();

    /// <summary>Runs the operation of this name on every behaviour of <paramref name="target"/> that has one.</summary>
    public void SendObjectMessage(SceneObject target, string operation)
    {
        if (!target.Exists()) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Unlike collisions, messages also reach behaviours that are disabled or not yet
            // started.
            if (comps[i] is not Behaviour b || !b.IsAlive) continue;
            var call = Resolve(b.GetType(), operation);
            if (call == null) continue;
            try { call(b); }
            catch (Exception ex) when (!StrictHooks) { HookFailed(b, ex); }
        }
    }

    Action<Behaviour>? Resolve(Type type, string operation)
    {
        var key = (type, operation);
        if (messageCache.TryGetValue(key, out var cached)) return cached;
        Action<Behaviour>? call = null;
        // Matches only a parameterless overload; one returning int, say, resolves to null and is
        // skipped.
        var m = type.GetMethod(operation, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (m != null && m.ReturnType == typeof(void))
        {
            var make = typeof(World).GetMethod(nameof(MakeCall), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(type);
            call = (Action<Behaviour>)make.Invoke(null, new object[] { m })!;
        }
        messageCache[key] = call;
        return call;
    }

    /// <summary>
    /// The cast holds because Resolve keys each delegate by the behaviour's exact run-time type,
    /// which is T.
    /// </summary>
    static Action<Behaviour> MakeCall<T>(MethodInfo m) where T : Behaviour
    {
        var d = (Action<T>)m.CreateDelegate(typeof(Action<T>));
        return b => d((T)b);
    }
}
