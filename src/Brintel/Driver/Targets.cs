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

/// <summary>Finds the one object a target means in the loaded scene.</summary>
internal sealed class TargetResolver(Classes classes)
{
    /// <param name="everyObject">true for label, state and get, which look at hidden objects too.</param>
    public Resolved Resolve(Scene scene, Target target, bool everyObject)
    {
        var present = scene.AllObjects().Where(o => !o.IsDestroyed && !o.IsDestroyPending).ToArray();
        var matches = present.Where(o => target.PathMatches(o)
                                         && (target.ClassName == null || o.Components.Any(c => Classes.IsA(c.GetType(), target.ClassName))))
            .ToArray();
        var counted = everyObject ? matches : matches.Where(o => o.ActiveInHierarchy).ToArray();

        if (counted.Length == 1)
        {
            var obj = counted[0];
            var component = target.ClassName == null ? null : obj.Components.First(c => Classes.IsA(c.GetType(), target.ClassName));
            return new Resolved(obj, component);
        }
        if (counted.Length > 1)
            throw new LineFailure($"{counted.Length} {(everyObject ? "objects" : "shown objects")} match '{target.Text}': {Paths(counted)}");

        if (target.ClassName != null && !classes.Exists(target.ClassName)
            && !present.Any(o => o.Components.Any(c => Classes.IsA(c.GetType(), target.ClassName))))
            throw new LineFailure($"no class named {target.ClassName}");
        string hidden = matches.Length > 0 ? $" (hidden: {Paths(matches)})" : "";
        var named = present.Where(target.PathMatches).Where(o => everyObject || o.ActiveInHierarchy).ToArray();
        string withClass = target.ClassName != null && target.Names != null && matches.Length == 0 && named.Length > 0
            ? $" ({Paths(named)} {(named.Length == 1 ? "carries" : "carry")} no {target.ClassName})"
            : "";
        return target.Names == null && target.ClassName != null
            ? throw new LineFailure($"no {(everyObject ? "" : "shown ")}object carries {target.ClassName}{hidden}")
            : throw new LineFailure($"no {(everyObject ? "" : "shown ")}object matches '{target.Text}'{hidden}{withClass}");
    }

    private static string Paths(IEnumerable<GameObject> objects) => string.Join(", ", objects.Select(o => o.Path));
}
