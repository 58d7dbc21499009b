using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace PocketSiege.Platform;

/// <summary>
/// A hash of the state of the match in a world: the clock; for every live object of the match in creation order its
/// name, tag, active flag, position, rotation and the time it is to be destroyed, and for each behaviour on it the
/// fields the behaviour names with <see cref="HashedAttribute"/>, private ones included: numbers, flags, texts,
/// vectors; an object or component by the object's creation number; collections by count and elements in order;
/// then the delayed calls waiting. The interface is left out: its objects and what stands under them, behaviours of
/// an interface class, and the calls these wait for; a reference to an interface object reads only as "one of the
/// interface's". Two runs fed the same frames give the same hash, whatever their interfaces did; any difference in
/// what decides play does not.
/// </summary>
public static class StateHash
{
    /// <summary>What the hash does with an instance field a behaviour class declares: reads it, leaves it out for <see cref="Reason"/>, or neither (no decision was made).</summary>
    public readonly record struct FieldDecision(Type Declarer, FieldInfo Field, bool Hashed, Because? Reason)
    {
        public bool Decided => Hashed || Reason != null;
        public override string ToString() => $"{Declarer.Name}.{Field.Name}";
    }

    sealed class Plan(ulong name, FieldDecision[] decisions, Action<Behaviour, Hasher>? write, bool ofInterface)
    {
        public readonly ulong Name = name;
        public readonly FieldDecision[] Decisions = decisions;
        public readonly Action<Behaviour, Hasher>? Write = write;
        // a behaviour of the interface: the hash passes over it as if it were not there
        public readonly bool Interface = ofInterface;
    }

    // shared by every world in the process, some of them hashed on other threads (tests, a save's checkpoint)
    static readonly ConcurrentDictionary<Type, Plan> plans = new();
    static readonly Func<Type, Plan> makePlan = MakePlan;

    public static ulong Of(World world)
    {
        var h = new Hasher();
        h.Add(world.Time.FrameCount);
        h.Add(world.Time.Now);
        h.Add(world.Time.TimeScale);
        h.Add(world.SceneName ?? "");
        var all = world.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroyed || o.IsInterface) continue;
            AddObject(h, o);
            var components = o.Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is not Behaviour b || !b.IsAlive) continue;
                var plan = plans.GetOrAdd(b.GetType(), makePlan);
                if (plan.Interface) continue;
                h.Add(plan.Name);
                plan.Write?.Invoke(b, h);
            }
        }
        world.HashDelayedCalls(h);
        return h.Value;
    }

    // an object's own part of the state: its name, tag, active flag, place, turn and when it is to be destroyed
    static void AddObject(Hasher h, SceneObject o)
    {
        h.Add(o.Name);
        h.Add(o.Tag);
        h.Add(o.ActiveFlag);
        h.Add(o.Position);
        h.Add(o.Rotation);
        h.Add(o.destroyDue);
    }

    /// <summary>One part of an object's state as the hash reads it: the object's own place and flags ("object"), or one hashed field of a behaviour on it.</summary>
    public readonly record struct Digest(long Object, string Name, string Field, ulong Value);

    // each hashed field of a behaviour type, readable alone, for digests that say where two states part
    static readonly ConcurrentDictionary<Type, (string Field, Action<Behaviour, Hasher> Write)[]> fieldPlans = new();

    /// <summary>
    /// The state, object by object and field by field, in the order the hash reads it: one digest for each live
    /// object's own place and flags, then one for each hashed field of each behaviour on it. Two worlds whose hashes
    /// differ differ first where their digests do. The list is cleared and filled (its room is kept).
    /// </summary>
    public static void Digests(World world, List<Digest> into)
    {
        into.Clear();
        var h = new Hasher();
        var all = world.AllObjects;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroyed || o.IsInterface) continue;
            h.Reset();
            AddObject(h, o);
            into.Add(new Digest(o.Id, o.Name, "object", h.Value));
            var components = o.Components;
            for (int j = 0; j < components.Count; j++)
            {
                if (components[j] is not Behaviour b || !b.IsAlive || plans.GetOrAdd(b.GetType(), makePlan).Interface) continue;
                foreach (var (field, write) in fieldPlans.GetOrAdd(b.GetType(), FieldPlan))
                {
                    h.Reset();
                    write(b, h);
                    into.Add(new Digest(o.Id, o.Name, field, h.Value));
                }
            }
        }
    }

    static (string, Action<Behaviour, Hasher>)[] FieldPlan(Type type)
    {
        var b = Expression.Parameter(typeof(Behaviour), "b");
        var h = Expression.Parameter(typeof(Hasher), "h");
        var list = new List<(string, Action<Behaviour, Hasher>)>();
        foreach (var d in Decisions(type))
        {
            if (!d.Hashed) continue;
            var body = Feed(h, Expression.Field(Expression.Convert(b, type), d.Field), d.ToString());
            list.Add(($"{type.Name}.{d.Field.Name.Replace("k__BackingField", "").Trim('<', '>')}", Expression.Lambda<Action<Behaviour, Hasher>>(body, b, h).Compile()));
        }
        return list.ToArray();
    }

    /// <summary>
    /// Whether the class is one of the interface's (it leaves out all its fields <see cref="Because.Interface"/>):
    /// the hash passes over its behaviours wherever they sit, and over the calls they wait for.
    /// </summary>
    public static bool IsInterfaceBehaviour(Type behaviourType) =>
        typeof(Behaviour).IsAssignableFrom(behaviourType) && plans.GetOrAdd(behaviourType, makePlan).Interface;

    // whether the hash reads the calls this behaviour waits for
    internal static bool Reads(Behaviour b) => !b.Owner.IsInterface && !plans.GetOrAdd(b.GetType(), makePlan).Interface;

    /// <summary>
    /// What the hash does with each instance field of a behaviour type and of the behaviour classes it stands on,
    /// base first. Fails when a class names a field it does not declare, names one twice, or names for the hash
    /// one of a kind the hash cannot read.
    /// </summary>
    public static IReadOnlyList<FieldDecision> Decisions(Type behaviourType)
    {
        if (!typeof(Behaviour).IsAssignableFrom(behaviourType)) throw new ArgumentException($"{behaviourType} is not a behaviour");
        return plans.GetOrAdd(behaviourType, makePlan).Decisions;
    }

    static Plan MakePlan(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var decisions = new List<FieldDecision>();
        foreach (var t in chain) decisions.AddRange(DecisionsOf(t));
        bool ofInterface = type.GetCustomAttributes<NotHashedAttribute>(inherit: false).Any(a => a.Reason == Because.Interface && a.Fields.Count == 0);
        // a class of the interface keeps the names it gives its fields (they are checked all the same), but none is read
        if (ofInterface)
            for (int i = 0; i < decisions.Count; i++)
                if (decisions[i].Declarer == type) decisions[i] = decisions[i] with { Hashed = false, Reason = Because.Interface };

        var b = Expression.Parameter(typeof(Behaviour), "b");
        var h = Expression.Parameter(typeof(Hasher), "h");
        var self = Expression.Variable(type, "self");
        var body = new List<Expression> { Expression.Assign(self, Expression.Convert(b, type)) };
        foreach (var d in decisions)
            if (d.Hashed) body.Add(Feed(h, Expression.Field(self, d.Field), d.ToString()));
        var write = body.Count == 1 ? null :
            Expression.Lambda<Action<Behaviour, Hasher>>(Expression.Block(new[] { self }, body), b, h).Compile();

        var name = new Hasher();
        name.Add(type.Name);
        return new Plan(name.Value, decisions.ToArray(), ofInterface ? null : write, ofInterface);
    }

    static IEnumerable<FieldDecision> DecisionsOf(Type t)
    {
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        var said = new Dictionary<FieldInfo, Because?>();
        bool allLeftOut = false;
        Because wholeReason = default;

        void Say(string name, Because? reason)
        {
            var f = fields.FirstOrDefault(x => x.Name == name) ?? fields.FirstOrDefault(x => x.Name == $"<{name}>k__BackingField")
                ?? throw new InvalidOperationException($"{t.Name} names {name} for the state hash, but declares no such field");
            if (!said.TryAdd(f, reason)) throw new InvalidOperationException($"{t.Name} names {name} for the state hash twice");
        }

        foreach (var a in t.GetCustomAttributes<HashedAttribute>(inherit: false))
            foreach (var n in a.Fields) Say(n, null);
        foreach (var a in t.GetCustomAttributes<NotHashedAttribute>(inherit: false))
        {
            if (a.Fields.Count == 0) { allLeftOut = true; wholeReason = a.Reason; }
            foreach (var n in a.Fields) Say(n, a.Reason);
        }

        // the same order in every run: by name
        foreach (var f in fields.OrderBy(f => f.Name, StringComparer.Ordinal))
        {
            if (said.TryGetValue(f, out var reason)) yield return new FieldDecision(t, f, reason == null, reason);
            else yield return new FieldDecision(t, f, false, allLeftOut ? wholeReason : null);
        }
    }

    // ---- how a field's value is fed to the hash, by its type ----

    static readonly MethodInfo addLong = Method(nameof(Hasher.Add), typeof(long));
    static readonly MethodInfo mark = Method(nameof(Hasher.Mark), typeof(byte));

    static MethodInfo Method(string name, Type arg) =>
        typeof(Hasher).GetMethod(name, BindingFlags.Instance | BindingFlags.Public, new[] { arg })
        ?? throw new MissingMethodException(nameof(Hasher), name);

    static Expression Feed(ParameterExpression h, Expression v, string what)
    {
        var t = v.Type;
        if (t == typeof(bool) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(ulong) ||
            t == typeof(string) || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Quaternion) ||
            t == typeof(SceneObject) || t == typeof(Template))
            return Expression.Call(h, Method(nameof(Hasher.Add), t), v);
        if (t.IsEnum) return Expression.Call(h, addLong, Expression.Convert(Expression.Convert(v, Enum.GetUnderlyingType(t)), typeof(long)));
        if (t == typeof(int) || t == typeof(uint) || t == typeof(short) || t == typeof(ushort) || t == typeof(byte) ||
            t == typeof(sbyte) || t == typeof(char))
            return Expression.Call(h, addLong, Expression.Convert(v, typeof(long)));
        if (typeof(Component).IsAssignableFrom(t))
            return Expression.Call(h, Method(nameof(Hasher.Add), typeof(Component)), Expression.Convert(v, typeof(Component)));
        if (Nullable.GetUnderlyingType(t) != null)
            return Expression.Condition(Expression.Property(v, "HasValue"),
                Expression.Block(Expression.Call(h, mark, Expression.Constant((byte)1)), Feed(h, Expression.Property(v, "Value"), what)),
                Expression.Call(h, mark, Expression.Constant((byte)0)));
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
            return Expression.Block(Feed(h, Expression.Property(v, "Key"), what), Feed(h, Expression.Property(v, "Value"), what));
        if (t.IsArray && t.GetArrayRank() == 1) return FeedArray(h, v, what);
        if (!t.IsValueType && t.GetMethod("GetEnumerator", Type.EmptyTypes) is { ReturnType.IsValueType: true } getEnumerator)
            return FeedCollection(h, v, getEnumerator, what);
        // a small struct of its own (a tuple, a colour): each of its fields
        if (t.IsValueType && !t.IsPrimitive)
        {
            var parts = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (parts.Length > 0) return Expression.Block(parts.Select(p => Feed(h, Expression.Field(v, p), what)));
        }
        throw new NotSupportedException($"the state hash cannot read {what}, a {t.Name}: name it as left out, or give the hash a way to read it");
    }

    static Expression FeedArray(ParameterExpression h, Expression v, string what)
    {
        var array = Expression.Variable(v.Type, "array");
        var i = Expression.Variable(typeof(int), "i");
        var done = Expression.Label("done");
        var length = Expression.ArrayLength(array);
        return Expression.Block(new[] { array, i },
            Expression.Assign(array, v),
            Expression.IfThenElse(Expression.Equal(array, Expression.Constant(null, v.Type)),
                Expression.Call(h, mark, Expression.Constant((byte)0)),
                Expression.Block(
                    Expression.Call(h, addLong, Expression.Convert(length, typeof(long))),
                    Expression.Assign(i, Expression.Constant(0)),
                    Expression.Loop(
                        Expression.IfThenElse(Expression.LessThan(i, length),
                            Expression.Block(Feed(h, Expression.ArrayIndex(array, i), what), Expression.PreIncrementAssign(i)),
                            Expression.Break(done)),
                        done))));
    }

    // lists, queues, sets and dictionaries, through their own enumerators (structs: nothing allocated); a set's or a
    // dictionary's order follows its adds and removes, the same in two runs fed the same frames
    static Expression FeedCollection(ParameterExpression h, Expression v, MethodInfo getEnumerator, string what)
    {
        var collection = Expression.Variable(v.Type, "collection");
        var e = Expression.Variable(getEnumerator.ReturnType, "e");
        var done = Expression.Label("done");
        var count = v.Type.GetProperty("Count") is { PropertyType: var ct } countProperty && ct == typeof(int)
            ? (Expression)Expression.Call(h, addLong, Expression.Convert(Expression.Property(collection, countProperty), typeof(long)))
            : Expression.Empty();
        return Expression.Block(new[] { collection, e },
            Expression.Assign(collection, v),
            Expression.IfThenElse(Expression.Equal(collection, Expression.Constant(null, v.Type)),
                Expression.Call(h, mark, Expression.Constant((byte)0)),
                Expression.Block(
                    count,
                    Expression.Assign(e, Expression.Call(collection, getEnumerator)),
                    Expression.Loop(
                        Expression.IfThenElse(Expression.Call(e, e.Type.GetMethod("MoveNext")!),
                            Feed(h, Expression.Property(e, "Current"), what),
                            Expression.Break(done)),
                        done))));
    }

    // 64-bit FNV-1a
    internal sealed class Hasher
    {
        ulong v = 14695981039346656037UL;

        public ulong Value => v;

        public void Reset() => v = 14695981039346656037UL;

        void Byte(byte b) => v = (v ^ b) * 1099511628211UL;

        void Bits(ulong x)
        {
            for (int i = 0; i < 8; i++) Byte((byte)(x >> (i * 8)));
        }

        public void Mark(byte b) => Byte(b);
        public void Add(long x) => Bits((ulong)x);
        public void Add(ulong x) => Bits(x);
        public void Add(double x) => Bits((ulong)BitConverter.DoubleToInt64Bits(x));
        public void Add(float x) => Bits(BitConverter.SingleToUInt32Bits(x));
        public void Add(bool x) => Byte(x ? (byte)1 : (byte)0);
        public void Add(Vector2 p) { Add(p.X); Add(p.Y); }
        public void Add(Vector3 p) { Add(p.X); Add(p.Y); Add(p.Z); }
        public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

        public void Add(string? s)
        {
            if (s == null) { Byte(0); return; }
            Byte(1);
            Bits((ulong)s.Length);
            foreach (char c in s) { Byte((byte)c); Byte((byte)(c >> 8)); }
        }

        // what an interface object reads as: that it is one, never which (its number is the person's)
        const ulong InterfaceObject = ulong.MaxValue - 1;

        // an object by its creation number, the same in every run of the same frames (0 for none)
        public void Add(SceneObject? o)
        {
            if (o == null) { Bits(0); return; }
            if (o.IsInterface) { Bits(InterfaceObject); return; }
            Bits((ulong)o.Id);
            Add(o.IsDestroyed);
        }

        // a component by its object; one removed or on a destroyed object reads as gone
        public void Add(Component? c)
        {
            if (c == null) { Bits(0); return; }
            if (!c.IsAlive) { Bits(ulong.MaxValue); return; }
            Add(c.Owner);
        }

        public void Add(Template? t) => Add(t?.Name);
    }
}
