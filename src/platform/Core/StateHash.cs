using System.Numerics;
using System.Reflection;

namespace PocketSiege.Platform;

/// <summary>
/// A hash of the state of a world: the clock, and for every live object in creation order its name, tag, active
/// flag, position and rotation and the public number, flag and text fields of each behaviour on it (hit points,
/// stockpiles, counters, clocks). Two runs fed the same frames give the same hash; any difference in play does not.
/// </summary>
public static class StateHash
{
    // shared by every world in the process, some of them hashed on other threads (tests, a save's checkpoint)
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> fieldsOf = new();

    public static ulong Of(World world)
    {
        var h = new Fnv();
        h.Add(world.Time.FrameCount);
        h.Add(world.Time.Now);
        h.Add(world.Time.TimeScale);
        h.Add(world.SceneName ?? "");
        foreach (var o in world.AllObjects)
        {
            if (o.IsDestroyed) continue;
            h.Add(o.Name);
            h.Add(o.Tag);
            h.Add(o.ActiveFlag);
            h.Add(o.Position);
            h.Add(o.Rotation.X); h.Add(o.Rotation.Y); h.Add(o.Rotation.Z); h.Add(o.Rotation.W);
            foreach (var c in o.Components)
            {
                if (c is not Behaviour b || !b.IsAlive) continue;
                var type = b.GetType();
                h.Add(type.Name);
                foreach (var f in Fields(type)) h.Add(f.GetValue(b));
            }
        }
        return h.Value;
    }

    static FieldInfo[] Fields(Type type) => fieldsOf.GetOrAdd(type, FieldsOf);

    static FieldInfo[] FieldsOf(Type type)
    {
        var list = new List<FieldInfo>();
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            var t = f.FieldType;
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(Vector3)) list.Add(f);
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list.ToArray();
    }

    // 64-bit FNV-1a
    sealed class Fnv
    {
        ulong v = 14695981039346656037UL;

        public ulong Value => v;

        void Byte(byte b) => v = (v ^ b) * 1099511628211UL;

        void Bits(ulong x)
        {
            for (int i = 0; i < 8; i++) Byte((byte)(x >> (i * 8)));
        }

        public void Add(long x) => Bits((ulong)x);
        public void Add(double x) => Bits((ulong)BitConverter.DoubleToInt64Bits(x));
        public void Add(float x) => Bits(BitConverter.SingleToUInt32Bits(x));
        public void Add(bool x) => Byte(x ? (byte)1 : (byte)0);
        public void Add(Vector3 p) { Add(p.X); Add(p.Y); Add(p.Z); }

        public void Add(string s)
        {
            Bits((ulong)s.Length);
            foreach (char c in s) { Byte((byte)c); Byte((byte)(c >> 8)); }
        }

        public void Add(object? value)
        {
            switch (value)
            {
                case null: Byte(0); break;
                case float f: Add(f); break;
                case double d: Add(d); break;
                case bool b: Add(b); break;
                case string s: Add(s); break;
                case Vector3 p: Add(p); break;
                case ulong u: Bits(u); break;
                case Enum e: Add(Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture)); break;
                case IConvertible c: Add(c.ToInt64(System.Globalization.CultureInfo.InvariantCulture)); break;
                default: Byte(1); break;
            }
        }
    }
}
