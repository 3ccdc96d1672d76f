using Brintel.Engine;

namespace Brintel.Driver;

/// <summary>
/// A target as a script writes it: <c>NAME</c> or <c>A/B/NAME</c> (the object whose path ends with these names),
/// optionally with <c>@Class</c> (it carries a component of that class), or <c>@Class</c> alone.
/// </summary>
internal sealed record Target(string Text, IReadOnlyList<string>? Names, string? ClassName)
{
    public static Target Parse(string text)
    {
        if (text.Length == 0) throw new LineFailure("a target is missing");
        int at = text.LastIndexOf('@');
        string path = at < 0 ? text : text[..at];
        string? className = at < 0 ? null : text[(at + 1)..];
        if (className is "") throw new LineFailure($"'{text}' names no class after @");
        string[]? names = path.Length == 0 ? null : path.Split('/');
        if (names != null && names.Any(n => n.Length == 0)) throw new LineFailure($"'{text}' has an empty name in its path");
        return new Target(text, names, className);
    }

    /// <summary>Whether the object's path ends with the target's names.</summary>
    public bool PathMatches(GameObject obj)
    {
        if (Names == null) return true;
        GameObject? o = obj;
        for (int i = Names.Count - 1; i >= 0; i--, o = o.Parent)
            if (o == null || o.Name != Names[i]) return false;
        return true;
    }
}

/// <summary>An object a target matched, and the component of the named class on it (if the target names one).</summary>
internal sealed record Resolved(GameObject Object, Component? Component);

/// <summary>
/// Finds the one object a target means in the loaded scene: one walk of the tree that compares the object's own
/// name first and answers "does this class carry that name" once per class, so a line costs little beside a frame.
/// Only a target that fails looks further, to say why.
/// </summary>
internal sealed class TargetResolver(Classes classes)
{
    private readonly Dictionary<(Type Type, string Name), bool> isA = new();
    private readonly List<GameObject> matches = new();

    /// <param name="everyObject">true for label, state and get, which look at hidden objects too.</param>
    public Resolved Resolve(Scene scene, Target target, bool everyObject)
    {
        matches.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], target);
        int counted = 0;
        GameObject? only = null;
        foreach (var o in matches)
            if (everyObject || o.ActiveInHierarchy)
            {
                counted++;
                only = o;
            }
        if (counted == 1)
            return new Resolved(only!, target.ClassName == null ? null : Carried(only!, target.ClassName));
        var found = matches.ToArray();
        matches.Clear();
        var shown = everyObject ? found : found.Where(o => o.ActiveInHierarchy).ToArray();
        if (counted > 1)
            throw new LineFailure($"{counted} {(everyObject ? "objects" : "shown objects")} match '{target.Text}': {Paths(shown)}");
        throw Missing(scene, target, everyObject, found);
    }

    private void Collect(GameObject obj, Target target)
    {
        if (!obj.IsDestroyed && !obj.IsDestroyPending && target.PathMatches(obj)
            && (target.ClassName == null || Carried(obj, target.ClassName) != null))
            matches.Add(obj);
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], target);
    }

    private Component? Carried(GameObject obj, string className)
    {
        foreach (var c in obj.Components)
        {
            var type = c.GetType();
            if (!isA.TryGetValue((type, className), out bool yes)) isA[(type, className)] = yes = Classes.IsA(type, className);
            if (yes) return c;
        }
        return null;
    }

    private LineFailure Missing(Scene scene, Target target, bool everyObject, GameObject[] matched)
    {
        var present = scene.AllObjects().Where(o => !o.IsDestroyed && !o.IsDestroyPending).ToArray();
        if (target.ClassName != null && !classes.Exists(target.ClassName) && !present.Any(o => Carried(o, target.ClassName) != null))
            return new LineFailure($"no class named {target.ClassName}");
        string hidden = matched.Length > 0 ? $" (hidden: {Paths(matched)})" : "";
        var named = present.Where(target.PathMatches).Where(o => everyObject || o.ActiveInHierarchy).ToArray();
        string withClass = target.ClassName != null && target.Names != null && matched.Length == 0 && named.Length > 0
            ? $" ({Paths(named)} {(named.Length == 1 ? "carries" : "carry")} no {target.ClassName})"
            : "";
        return target.Names == null && target.ClassName != null
            ? new LineFailure($"no {(everyObject ? "" : "shown ")}object carries {target.ClassName}{hidden}")
            : new LineFailure($"no {(everyObject ? "" : "shown ")}object matches '{target.Text}'{hidden}{withClass}");
    }

    private static string Paths(IEnumerable<GameObject> objects) => string.Join(", ", objects.Select(o => o.Path));
}
