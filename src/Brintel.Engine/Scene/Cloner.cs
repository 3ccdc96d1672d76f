/*
 * Copying takes two passes that share one map from each original to its copy. CopyTree builds the
 * whole new tree and fills the map; only then does Copy run FixFields and OnCloned on the copied
 * components, since a field may point at an object copied after its holder. References to things
 * outside the tree stay as they are.
 */
using System.Collections;
using System.Reflection;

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
        foreach (var (from, to) in map.ToArray())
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
        // Children reached by the recursion have a parent, so only the top object can pass on its
        // Space, and only when the source is itself parentless.
        if (source.Parent == null) copy.Space = source.Space;
        if (!source.ActiveSelf) copy.SetActive(false);
        map[source] = copy;
        foreach (var c in source.Components)
        {
            var cc = c.CloneShallow();
            // GameRuntime.Wake skips Awake once Created is set, so a copy must not carry over its
            // source's lifecycle state.
            if (cc is Behaviour b) b.ResetLifecycle();
            map[c] = cc;
            copy.Attach(cc);
        }
        foreach (var child in source.Children) copy.AddChild(CopyTree(child, map));
        return copy;
    }

    private static void FixFields(Component c, Dictionary<object, object> map)
    {
        // Reflection leaves out a base class's private fields when asked for a derived type, so
        // each level is read by itself, stopping before Component.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var value = f.GetValue(c);
                switch (value)
                {
                    case GameObject or Component when map.TryGetValue(value, out var m):
                        f.SetValue(c, m);
                        break;
                    // Elements are swapped in a new array, so the source's array is untouched;
                    // unmapped elements and nulls keep their places.
                    case Array a when IsSceneRefType(a.GetType().GetElementType()):
                        var na = (Array)a.Clone();
                        for (int i = 0; i < na.Length; i++)
                            if (na.GetValue(i) is { } e && map.TryGetValue(e, out var me)) na.SetValue(me, i);
                        f.SetValue(c, na);
                        break;
                    case IList list when value.GetType().IsGenericType && IsSceneRefType(value.GetType().GetGenericArguments()[0]):
                        var nl = (IList)Activator.CreateInstance(value.GetType())!;
                        foreach (var e in list) nl.Add(e != null && map.TryGetValue(e, out var ml) ? ml : e);
                        f.SetValue(c, nl);
                        break;
                }
            }
        }
    }

    /// <summary>
    /// An object element may hold a scene object, so object[] passes; a List&lt;string&gt; does
    /// not, and its field is left alone.
    /// </summary>
    private static bool IsSceneRefType(Type? t) =>
        t != null && (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t) || t == typeof(object));
}
