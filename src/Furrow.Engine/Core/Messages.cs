using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine.Core;

/// <summary>
/// Method look-up by name, resolved once per (type, name) and cached. Used for messages, delayed calls and
/// scene-authored bindings, so nothing reflects on a hot path.
/// </summary>
public static class Messages
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A resolved method: one with a single int parameter, or one with none.</summary>
    public sealed class Target(MethodInvoker? withInt, MethodInvoker? plain)
    {
        public MethodInvoker? WithInt { get; } = withInt;
        public MethodInvoker? Plain { get; } = plain;
        public bool Exists => WithInt != null || Plain != null;
    }

    private static readonly ConcurrentDictionary<(Type, string), Target> s_cache = new();

    public static Target Resolve(Type type, string name) => s_cache.GetOrAdd((type, name), static key =>
    {
        MethodInvoker? withInt = null, plain = null;
        for (var t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.Item2 || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0 && plain == null) plain = MethodInvoker.Create(m);
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int) && withInt == null) withInt = MethodInvoker.Create(m);
            }
        }
        return new Target(withInt, plain);
    });

    // The arguments scenes send are small numbers (a message code, a star, a count): their boxes are made
    // once, so a message in the middle of a level leaves no garbage.
    private static readonly object[] s_smallInts = MakeSmallInts();

    private static object[] MakeSmallInts()
    {
        var boxes = new object[257];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = i - 1;
        return boxes;
    }

    private static object Boxed(int value) => (uint)(value + 1) < (uint)s_smallInts.Length ? s_smallInts[value + 1] : value;

    /// <summary>Whether <paramref name="type"/> has a parameterless (or int) method of that name.</summary>
    public static bool Has(Type type, string name) => Resolve(type, name).Exists;

    internal static void Send(SceneObject obj, string method, int? value)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            var target = Resolve(c.GetType(), method);
            if (value.HasValue && target.WithInt != null) target.WithInt.Invoke(c, Boxed(value.Value));
            else if (target.Plain != null) target.Plain.Invoke(c);
        }
    }

    /// <summary>Calls a parameterless method by name on one component; false when it has none.</summary>
    public static bool Call(object target, string method)
    {
        var t = Resolve(target.GetType(), method);
        if (t.Plain == null) return false;
        t.Plain.Invoke(target);
        return true;
    }

    public static bool Call(object target, string method, int value)
    {
        var t = Resolve(target.GetType(), method);
        if (t.WithInt != null) { t.WithInt.Invoke(target, Boxed(value)); return true; }
        if (t.Plain != null) { t.Plain.Invoke(target); return true; }
        return false;
    }
}
