using System.Reflection;

namespace Brintel.Driver;

/// <summary>The classes a script may name, by simple class name, from the game's and the engine's assemblies.</summary>
internal sealed class Classes(IEnumerable<Assembly> assemblies)
{
    private readonly Lazy<ILookup<string, Type>> byName = new(() => assemblies.Distinct()
        .SelectMany(LoadableTypes)
        .Where(t => !t.IsGenericTypeDefinition && !t.Name.Contains('<'))
        .ToLookup(t => t.Name, StringComparer.Ordinal));

    public IReadOnlyList<Type> Named(string name) => byName.Value[name].ToArray();

    public bool Exists(string name) => byName.Value.Contains(name);

    /// <summary>Whether a component's class, or one of its base classes, has the name.</summary>
    public static bool IsA(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (t.Name == name) return true;
        return false;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
