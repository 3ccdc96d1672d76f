using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Brintel.Engine;

/// <summary>
/// Deep copies of object trees: every object and component is copied, components field by field, and
/// every reference that points into the copied tree is pointed at its copy.
/// </summary>
internal static class Cloner
{
    public static GameObject Copy(GameObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        object? Map(object? o) => o != null && map.TryGetValue(o, out var m) ? m : o;
        var copies = new object[map.Count];
        map.Values.CopyTo(copies, 0);
        foreach (var to in copies)
            if (to is Component c)
            {
                FixFields(c, map);
                c.OnCloned(Map);
            }
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Dictionary<object, object> map)
    {
        var copy = new GameObject(source.Name)
        {
            LocalPosition = source.LocalPosition,
            LocalRotation = source.LocalRotation,
            LocalScale = source.LocalScale,
            Size = source.Size,
            ReceivesPointer = source.ReceivesPointer,
            SurvivesSceneLoad = source.SurvivesSceneLoad,
        };
        if (source.Parent == null) copy.Space = source.Space;
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        foreach (var c in source.Components)
        {
            var cc = c.CloneShallow();
            if (cc is Behaviour b) b.ResetLifecycle();
            map[c] = cc;
            copy.Attach(cc);
        }
        foreach (var child in source.Children) copy.AddChild(CopyTree(child, map));
        return copy;
    }

    private static void FixFields(Component c, Dictionary<object, object> map)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(c);
                // Arrays and lists are the copy's own, so that no copy shares them with its template or another copy.
                switch (value)
                {
                    case GameObject or Component when map.TryGetValue(value, out var m):
                        f.SetValue(c, m);
                        break;
                    case Array a:
                        var na = (Array)a.Clone();
                        if (na.Rank == 1 && a.GetType().GetElementType() is { IsValueType: false })
                            for (int i = 0; i < na.Length; i++)
                                if (na.GetValue(i) is { } e && map.TryGetValue(e, out var me)) na.SetValue(me, i);
                        f.SetValue(c, na);
                        break;
                    case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                        var nl = (IList)Activator.CreateInstance(value.GetType())!;
                        foreach (var e in list) nl.Add(e != null && map.TryGetValue(e, out var ml) ? ml : e);
                        f.SetValue(c, nl);
                        break;
                }
            }
        }
    }

    /// <summary>A new list of the actions, each aimed at the copy as <see cref="Rebind"/> aims it.</summary>
    internal static List<Action> RebindAll(List<Action> actions, Func<object?, object?> map) =>
        actions.ConvertAll(a => Rebind(a, map));

    /// <summary>
    /// The same action aimed at the copy: a method of a copied component runs on its copy, and a lambda whose
    /// captured variables refer into the copied tree runs on copies of those variables.
    /// </summary>
    internal static Action Rebind(Action action, Func<object?, object?> map)
    {
        if (action.Target is not { } target) return action;
        var aimed = MapCaptured(target, map, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return ReferenceEquals(aimed, target) ? action : (Action)Delegate.CreateDelegate(typeof(Action), aimed, action.Method);
    }

    // A lambda's captured variables live in compiler-made objects (one per scope, chained); those that refer into
    // the copied tree are copied with the references fixed, the others are shared as they are.
    private static object MapCaptured(object target, Func<object?, object?> map, HashSet<object> seen)
    {
        if (map(target) is { } mapped && !ReferenceEquals(mapped, target)) return mapped;
        var type = target.GetType();
        if (type.IsValueType || !type.IsDefined(typeof(CompilerGeneratedAttribute), false) || !seen.Add(target)) return target;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var values = Array.ConvertAll(fields, f => f.GetValue(target));
        var aimed = Array.ConvertAll(values, v => v == null ? null : MapCaptured(v, map, seen));
        if (values.AsSpan().SequenceEqual(aimed, ReferenceEqualityComparer.Instance)) return target;
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(copy, aimed[i]);
        return copy;
    }
}
