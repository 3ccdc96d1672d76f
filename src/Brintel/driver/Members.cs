/*
 * Looks up a member by name through reflection, then reads it or sets it from script text. Find
 * picks the field or property, and Read or Write takes it with the object that holds it, or null
 * for a static one. Write takes the type from the member, lets Parse convert the text and only
 * then stores the value. Unusable members, unfitting text and exceptions thrown inside an accessor
 * surface as LineFailure.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Brintel.Driver;

/// <summary>
/// Public fields and properties of behaviours (and of classes, for process-wide values), read and written by
/// name for `get` and `set`.
/// </summary>
internal static class Members
{
    /// <summary>The public field or property named <paramref name="name"/>, searched from the type up through its bases.</summary>
    public static MemberInfo? Find(Type type, string name, bool isStatic)
    {
        // DeclaredOnly limits each lookup to one level, so the loop below sets the order: a member
        // redeclared in a derived class wins over the base's. It also reaches inherited statics,
        // which reflection leaves out by default.
        var flags = BindingFlags.Public | BindingFlags.DeclaredOnly | (isStatic ? BindingFlags.Static : BindingFlags.Instance);
        for (var t = type; t != null; t = t.BaseType)
        {
            if (t.GetField(name, flags) is { } field) return field;
            // Indexers are passed over because Read and Write supply no index arguments.
            var property = t.GetProperties(flags).FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0);
            if (property != null) return property;
        }
        return null;
    }

    public static object? Read(MemberInfo member, object? target)
    {
        try
        {
            // GetGetMethod() sees public getters only, so a property whose getter is private ends
            // in the last arm.
            return member switch
            {
                FieldInfo f => f.GetValue(target),
                PropertyInfo p when p.GetGetMethod() != null => p.GetValue(target),
                _ => throw new LineFailure($"{member.Name} cannot be read"),
            };
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            // Reflection wraps what a getter throws; unwrapping it puts the real cause in the
            // reason.
            throw new LineFailure($"reading {member.Name} failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    /// <summary>Writes a number (invariant culture), a text or a flag given as script text.</summary>
    public static void Write(MemberInfo member, object? target, string text)
    {
        Type type;
        switch (member)
        {
            // Covers readonly and const fields, and must stand before the general field case,
            // which would accept them.
            case FieldInfo f when f.IsInitOnly || f.IsLiteral:
                throw new LineFailure($"{member.Name} is read-only");
            case FieldInfo f:
                type = f.FieldType;
                break;
            case PropertyInfo p when p.GetSetMethod() == null:
                throw new LineFailure($"{member.Name} is read-only");
            case PropertyInfo p:
                type = p.PropertyType;
                break;
            default:
                throw new LineFailure($"{member.Name} cannot be written");
        }
        // Parsed before the member is touched, so text that does not fit leaves the old value in
        // place.
        object value = Parse(type, text, member.Name);
        try
        {
            if (member is FieldInfo field) field.SetValue(target, value);
            else ((PropertyInfo)member).SetValue(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is { } inner)
        {
            throw new LineFailure($"setting {member.Name} failed: {inner.GetType().Name}: {inner.Message}");
        }
    }

    private static object Parse(Type declared, string text, string name)
    {
        // An int? is parsed as an int, which reflection stores in it as is; no text sets it to
        // null.
        var type = Nullable.GetUnderlyingType(declared) ?? declared;
        // An arm gives null when the text does not fit: "300" overflows a byte and fails below,
        // and "1e3" is 1000 for a float but no int. Enum.TryParse accepts any number in range,
        // hence the IsDefined check.
        object? value = type switch
        {
            _ when type == typeof(string) => text,
            _ when type == typeof(bool) => text switch { "true" => true, "false" => false, _ => null },
            _ when type == typeof(float) => Number<float>(text, NumberStyles.Float),
            _ when type == typeof(double) => Number<double>(text, NumberStyles.Float),
            _ when type == typeof(decimal) => Number<decimal>(text, NumberStyles.Float),
            _ when type == typeof(int) => Number<int>(text, NumberStyles.Integer),
            _ when type == typeof(long) => Number<long>(text, NumberStyles.Integer),
            _ when type == typeof(short) => Number<short>(text, NumberStyles.Integer),
            _ when type == typeof(byte) => Number<byte>(text, NumberStyles.Integer),
            _ when type == typeof(sbyte) => Number<sbyte>(text, NumberStyles.Integer),
            _ when type == typeof(ushort) => Number<ushort>(text, NumberStyles.Integer),
            _ when type == typeof(uint) => Number<uint>(text, NumberStyles.Integer),
            _ when type == typeof(ulong) => Number<ulong>(text, NumberStyles.Integer),
            _ when type.IsEnum => Enum.TryParse(type, text, ignoreCase: false, out var e) && Enum.IsDefined(type, e!) ? e : null,
            _ => throw new LineFailure($"{name} holds a {type.Name}; set takes numbers, text and flags"),
        };
        return value ?? throw new LineFailure($"'{text}' is not a {Describe(type)} for {name}");
    }

    /// <summary>
    /// Boxes the value as exactly T, the type the member expects.
    /// </summary>
    private static object? Number<T>(string text, NumberStyles style) where T : INumberBase<T> =>
        T.TryParse(text, style, CultureInfo.InvariantCulture, out var value) ? value : null;

    /// <summary>
    /// Text never gets here, as a string always parses; what remains for the last arm is the
    /// integer types.
    /// </summary>
    private static string Describe(Type type) =>
        type == typeof(bool) ? "flag (true or false)"
        : type == typeof(float) || type == typeof(double) || type == typeof(decimal) ? "number"
        : type.IsEnum ? $"{type.Name} value"
        : $"whole number ({type.Name})";
}
