using Brintel.Driver;
using Brintel.Engine;

namespace Brintel.Recording;

/// <summary>
/// Names an object the way a scenario targets it, so that the driver finds this object and no other: the
/// fewest last names of its path that no other object shares, then <c>@Class</c> where even the whole path is
/// shared. Counted, as the driver counts, among objects shown in effect, or among every object for the
/// queries that look at hidden ones too.
/// </summary>
internal static class TargetNames
{
    /// <summary>The target text, quoted as a JSON string where it is not plain (see <see cref="ScriptLine.Word"/>); null where none can name it.</summary>
    public static string? For(GameObject obj, bool everyObject)
    {
        if (obj.Scene is not { } scene) return null;
        var candidates = new List<GameObject>();
        if (everyObject) candidates.AddRange(scene.AllObjects().Where(Present));
        else Shown(scene, candidates);
        return For(obj, candidates);
    }

    /// <summary>Adds the objects of the scene that the driver counts as shown.</summary>
    public static void Shown(Scene scene, List<GameObject> into)
    {
        foreach (var o in scene.AllObjects())
            if (Present(o) && o.ActiveInHierarchy) into.Add(o);
    }

    /// <summary>The target that names this object among <paramref name="candidates"/> (where the driver will look).</summary>
    public static string? For(GameObject obj, IReadOnlyList<GameObject> candidates)
    {
        if (obj.Scene == null) return null;
        var names = new List<string>();
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o.Name.Length == 0 || o.Name.Contains('/') || o.Name.Contains('@')) return null;
            names.Insert(0, o.Name);
        }
        for (int take = 1; take <= names.Count; take++)
        {
            var suffix = names.GetRange(names.Count - take, take);
            var sharing = candidates.Where(o => o != obj && EndsWith(o, suffix)).ToArray();
            if (sharing.Length == 0) return ScriptLine.Word(string.Join('/', suffix));
            if (take < names.Count) continue;
            // The whole path is shared: a class that this object carries and none of the others does.
            foreach (var component in obj.Components)
                for (var type = component.GetType(); type != null && type != typeof(Component); type = type.BaseType)
                    if (!sharing.Any(o => o.Components.Any(c => Classes.IsA(c.GetType(), type.Name))))
                        return ScriptLine.Word(string.Join('/', suffix) + "@" + type.Name);
        }
        return null;
    }

    private static bool Present(GameObject o) => !o.IsDestroyed && !o.IsDestroyPending;

    private static bool EndsWith(GameObject obj, List<string> names)
    {
        GameObject? o = obj;
        for (int i = names.Count - 1; i >= 0; i--, o = o.Parent)
            if (o == null || o.Name != names[i]) return false;
        return true;
    }
}
