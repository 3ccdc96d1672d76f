namespace Brintel.Engine;

/// <summary>
/// How the two spaces share the <see cref="ReferenceScreen"/>: the overlay canvas lies above the world. Hosts
/// draw and hit-test in this order, and the keyboard's reading order compares objects of both spaces in
/// reference pixels.
/// </summary>
public static class ScreenOrder
{
    /// <summary>The spaces in the order they are drawn: the overlay canvas lies above the world.</summary>
    public static readonly Space[] DrawnSpaces = [Space.World, Space.Canvas];

    /// <summary>World roots first, then canvas roots; each tree depth first in scene order; only objects shown in effect.</summary>
    public static IEnumerable<GameObject> DrawOrder(Scene scene)
    {
        foreach (var space in DrawnSpaces)
            foreach (var root in scene.RootsNow())
                if (root.Space == space && root.ActiveInHierarchy)
                    foreach (var o in Shown(root))
                        yield return o;
    }

    private static IEnumerable<GameObject> Shown(GameObject obj)
    {
        yield return obj;
        foreach (var child in obj.ChildrenNow())
            if (child.ActiveInHierarchy)
                foreach (var d in Shown(child))
                    yield return d;
    }
}
