using System.Collections;
using System.Globalization;
using System.Numerics;
using Brintel.Engine;

namespace Brintel.Driver;

/// <summary>How the driver prints a value: its own numbers in the invariant culture, text as JSON, scene parts by kind.</summary>
internal static class ValueText
{
    public const string None = "none";

    /// <summary>The shortest text that reads back as the same float.</summary>
    public static string Float(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Double(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Of(object? value) => value switch
    {
        null => None,
        float f => Float(f),
        double d => Double(d),
        bool b => b ? "true" : "false",
        string s => Json.String(s),
        char c => Json.String(c.ToString()),
        sbyte or byte or short or ushort or int or uint or long or ulong or nint or nuint or decimal or Int128 or UInt128
            => ((IFormattable)value).ToString(null, CultureInfo.InvariantCulture),
        Enum e => e.ToString(),
        Vector2 v => Tuple(v.X, v.Y),
        Vector3 v => Tuple(v.X, v.Y, v.Z),
        Vector4 v => Tuple(v.X, v.Y, v.Z, v.W),
        Quaternion q => Tuple(q.X, q.Y, q.Z, q.W),
        GameObject o => o.IsDestroyed ? None : SceneObject(o),
        Component c => Part(c),
        IEnumerable items => Json.Array(items.Cast<object?>().Select(Of)),
        _ => Json.String(value.ToString() ?? ""),
    };

    /// <summary>An object as a scene object: its name, whether it is shown in effect, its local scale.</summary>
    public static string SceneObject(GameObject obj)
    {
        var s = obj.LocalScale;
        return $"{Json.String(obj.Name)} {(obj.ActiveInHierarchy ? "shown" : "hidden")} {Tuple(s.X, s.Y, s.Z)}";
    }

    // A removed object's parts count as missing, like the object itself.
    private static string Part(Component c)
    {
        if (c.GameObject is not { IsDestroyed: false } obj) return None;
        return c switch
        {
            Label label => Json.String(label.Text),
            InputField field => Json.String(field.Text),
            Button button => $"{Json.String(obj.Name)} {(button.Interactable ? "enabled" : "disabled")}",
            Sound sound => $"{Json.String(obj.Name)} {(sound.IsPlaying ? "playing" : "stopped")}",
            _ => SceneObject(obj),
        };
    }

    private static string Tuple(params float[] parts) => "(" + string.Join(", ", parts.Select(Float)) + ")";
}
