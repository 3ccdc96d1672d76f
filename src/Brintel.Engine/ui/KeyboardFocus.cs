using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Brintel.Engine;

/// <summary>
/// Which control the keyboard is on. Tab moves through the controls of the topmost open panel (or of the
/// whole screen when no panel is open) in reading order: rows from top to bottom, left to right within a
/// row. A control is an object that takes the pointer and reacts to it (a button, an input field, a
/// behaviour with a press, tap or release of its own, unless it says its tap does nothing now: see
/// <see cref="IControlWhile"/>); a panel is an object with a panel background that takes the pointer only to
/// block what lies behind it.
/// </summary>
public sealed class KeyboardFocus
{
    /// <summary>Centres closer than this in height (reference pixels) share a row, whatever their size.</summary>
    private const float RowTolerance = 40f;

    private GameObject? focused;
    private Scene? listedScene;
    private int listedVersion;
    private GameObject[] panels = [];

    /// <summary>True after the keyboard moved the focus, until the pointer goes down: the ring is drawn then.</summary>
    public bool RingShown { get; private set; }

    public static bool IsControl(GameObject obj)
    {
        if (!obj.ReceivesPointer) return false;
        var components = obj.Components;
        // Indexed, not foreach: this runs while a frame is drawn, where nothing may allocate.
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Button or InputField || (c is IControlWhile w ? w.Acts : c is Behaviour b && TakesPointer(b.GetType()))) return true;
        }
        return false;
    }

    private static readonly ConcurrentDictionary<Type, bool> PointerBehaviours = new();

    // A behaviour reacts to the pointer when its class has a press, tap or release callback of its own.
    private static bool TakesPointer(Type type) => PointerBehaviours.GetOrAdd(type, t =>
        Array.Exists(PointerCallbacks, name =>
            t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour)));

    private static readonly string[] PointerCallbacks = ["OnPress", "OnTap", "OnRelease"];

    /// <summary>A control that a key can act on now: shown, not being removed, not switched off.</summary>
    public static bool TakesKeys(GameObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyPending || !IsControl(obj)) return false;
        if (obj.GetComponent<Button>() is { Interactable: false }) return false;
        return obj.GetComponent<InputField>() is not { Interactable: false };
    }

    /// <summary>The focused control while it is shown and not covered by a panel opened above it.</summary>
    public GameObject? Current(Scene? scene)
    {
        if (focused is not { } f || scene == null || f.Scene != scene || !f.ActiveInHierarchy || f.IsDestroyPending) return null;
        return Uncovered(scene, f) ? f : null;
    }

    /// <summary>Whether an object lies inside the topmost open panel (anywhere, when none is open).</summary>
    public bool Uncovered(Scene scene, GameObject obj) => TopmostPanel(scene) is not { } top || IsWithin(obj, top);

    /// <summary>The open panel drawn last, or null when none is open.</summary>
    public GameObject? TopmostPanel(Scene scene)
    {
        RefreshPanels(scene);
        for (int i = panels.Length - 1; i >= 0; i--)
            if (panels[i].ActiveInHierarchy && !panels[i].IsDestroyPending) return panels[i];
        return null;
    }

    /// <summary>The topmost open panel's default control, while it lies inside the panel and takes keys.</summary>
    public GameObject? DefaultControl(Scene scene)
    {
        if (TopmostPanel(scene) is not { } top || top.GetComponent<Panel>()?.DefaultControl is not { } d) return null;
        return IsWithin(d, top) && TakesKeys(d) ? d : null;
    }

    /// <summary>The controls Tab goes through now, in reading order.</summary>
    public List<GameObject> Order(Scene scene)
    {
        var top = TopmostPanel(scene);
        // Hidden objects below the panel fall out here too: a control takes keys only while shown.
        var candidates = top != null ? top.SelfAndDescendants() : ScreenOrder.DrawOrder(scene);
        var controls = new List<GameObject>();
        foreach (var o in candidates)
            if (TakesKeys(o)) controls.Add(o);
        var screen = scene.Runtime?.ReferenceScreen ?? throw new InvalidOperationException("the scene is not running");
        return ReadingOrder(controls, screen);
    }

    /// <summary>Rows from top to bottom (y is up), each row from left to right, compared on <paramref name="screen"/>.</summary>
    public static List<GameObject> ReadingOrder(IEnumerable<GameObject> objects, ReferenceScreen screen)
    {
        ArgumentNullException.ThrowIfNull(objects);
        var placed = new List<(GameObject Obj, Vector2 At, float Half)>();
        foreach (var o in objects)
        {
            float unit = screen.PixelsPerUnitOf(o.Space);
            var p = o.WorldPosition;
            placed.Add((o, new Vector2(p.X, p.Y) * unit, MathF.Abs(o.Size.Y * o.WorldScale.Y) * unit / 2f));
        }
        // Stable sorts: objects at the same height, or at the same place in a row, keep the order they came in.
        var sorted = CollectionsMarshal.AsSpan(placed);
        StableSort.Sort(sorted, (a, b) => b.At.Y.CompareTo(a.At.Y));
        var result = new List<GameObject>(placed.Count);
        for (int i = 0; i < placed.Count;)
        {
            var leader = placed[i];
            float reach = MathF.Min(leader.Half, RowTolerance);
            int end = i + 1;
            while (end < placed.Count && leader.At.Y - placed[end].At.Y <= reach) end++;
            StableSort.Sort(sorted[i..end], (a, b) => a.At.X.CompareTo(b.At.X));
            for (int k = i; k < end; k++) result.Add(placed[k].Obj);
            i = end;
        }
        return result;
    }

    internal void Move(Scene? scene, InputQueue input, bool backwards)
    {
        RingShown = true;
        if (scene == null) return;
        var order = Order(scene);
        if (order.Count == 0)
        {
            Focus(null, input);
            return;
        }
        int at = Current(scene) is { } now ? order.IndexOf(now) : -1;
        int next;
        if (at >= 0)
        {
            next = (at + (backwards ? order.Count - 1 : 1)) % order.Count;
        }
        else
        {
            // Coming into the panel (freshly opened above the focus, or nothing focused yet): at its default
            // control whichever way the key goes, else at the end the key starts from.
            int start = DefaultControl(scene) is { } d ? order.IndexOf(d) : -1;
            next = start >= 0 ? start : backwards ? order.Count - 1 : 0;
        }
        Focus(order[next], input);
        // Tabbing into a field selects what it holds, so that typing replaces it.
        input.Focused?.SelectAll();
    }

    /// <summary>The pointer went down on an object: the keyboard continues from there, without the ring.</summary>
    internal void PointerPressed(GameObject target)
    {
        RingShown = false;
        focused = IsControl(target) ? target : null;
    }

    // A focus that leaves the screen is forgotten, so that a panel shown again is come into afresh (on its
    // default control) rather than continued where it was left.
    internal void Hidden(GameObject obj)
    {
        if (focused != null && IsWithin(focused, obj)) focused = null;
    }

    private void Focus(GameObject? target, InputQueue input)
    {
        focused = target;
        input.Focused = target?.GetComponent<InputField>();
    }

    private static bool IsWithin(GameObject obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    // Every object that blocks the pointer behind it, in draw order; made again only when the tree changes.
    private void RefreshPanels(Scene scene)
    {
        if (scene == listedScene && scene.Version == listedVersion) return;
        listedScene = scene;
        listedVersion = scene.Version;
        var found = new List<GameObject>();
        foreach (var space in ScreenOrder.DrawnSpaces)
            foreach (var root in scene.Roots)
                if (root.Space == space)
                    foreach (var o in root.SelfAndDescendants())
                        if (o.ReceivesPointer && o.GetComponent<Panel>() != null && !IsControl(o)) found.Add(o);
        panels = found.ToArray();
    }
}
