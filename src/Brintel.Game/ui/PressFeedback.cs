using System.Numerics;
using Brintel.Engine;

namespace Brintel.Game.Ui;

/// <summary>
/// The press feedback every control shares: while a control is held, an object changes its local scale,
/// and the release undoes it. Two kinds of step: relative (by a delta on x and y, or on all three axes)
/// and absolute (held at <see cref="Held"/>, let go at (1, 1, 1)).
/// </summary>
public static class PressFeedback
{
    /// <summary>The scale of a held picture of the absolute kind.</summary>
    public static readonly Vector3 Held = new(0.9f, 0.9f, 1f);

    /// <summary>Adds <paramref name="delta"/> to x and y, and to z when <paramref name="allAxes"/>.</summary>
    public static void Step(GameObject target, float delta, bool allAxes = false)
    {
        var s = target.LocalScale;
        target.LocalScale = new Vector3(s.X + delta, s.Y + delta, allAxes ? s.Z + delta : s.Z);
    }

    /// <summary>The relative press: the control shrinks by the delta found for its name, if any.</summary>
    public static void Press(GameObject target, string name, IReadOnlyDictionary<string, float> deltas, bool allAxes = false)
    {
        if (deltas.TryGetValue(name, out float d)) Step(target, -d, allAxes);
    }

    /// <summary>The relative release: the control grows back by the same delta.</summary>
    public static void Release(GameObject target, string name, IReadOnlyDictionary<string, float> deltas, bool allAxes = false)
    {
        if (deltas.TryGetValue(name, out float d)) Step(target, d, allAxes);
    }

    /// <summary>The absolute press and release of a picture.</summary>
    public static void Hold(Image picture) => picture.GameObject.LocalScale = Held;
    public static void Let(Image picture) => picture.GameObject.LocalScale = Vector3.One;

    /// <summary>The absolute press of the picture that goes with the control's name, if any.</summary>
    public static void Hold(string name, string[] names, Image?[] pictures)
    {
        int i = Array.IndexOf(names, name);
        if (i >= 0) Hold(pictures[i]!);
    }

    public static void Let(string name, string[] names, Image?[] pictures)
    {
        int i = Array.IndexOf(names, name);
        if (i >= 0) Let(pictures[i]!);
    }

    /// <summary>A table of control names and their deltas, compared exactly.</summary>
    public static IReadOnlyDictionary<string, float> Rows(params (string Name, float Delta)[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var table = new Dictionary<string, float>(rows.Length, StringComparer.Ordinal);
        foreach (var (name, delta) in rows) table.Add(name, delta); // a name given twice throws
        return table;
    }
}
