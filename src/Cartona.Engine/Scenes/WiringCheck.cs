using System.Collections.Concurrent;
using System.Reflection;

namespace Cartona.Engine.Scenes;

/// <summary>
/// Finds the references a scene was supposed to set and did not: every <see cref="RequiredAttribute"/>
/// member of every live component in a world (inactive objects too) that holds null. It reports them
/// all at once, one line each, so one run shows every wiring mistake of a scene.
/// </summary>
public static class WiringCheck
{
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> Required = new();

    /// <summary>One line per unset reference: the object's path, the component and the member.</summary>
    public static List<string> FindMissing(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var components = new List<Component>();
        world.FindComponents(components, includeInactive: true);
        var missing = new List<string>();
        foreach (var c in components) Check(c, $"{c.SceneObject.Path}: {c.GetType().Name}", missing, depth: 0);
        return missing;
    }

    private static void Check(object owner, string where, List<string> missing, int depth)
    {
        foreach (var member in RequiredOf(owner.GetType()))
        {
            object? value = member switch
            {
                FieldInfo f => f.GetValue(owner),
                PropertyInfo p => p.GetValue(owner),
                _ => null,
            };
            if (value == null) missing.Add($"{where}.{member.Name} is not set");
            // A data object that marks members of its own (a button and its labels) is checked through its holder.
            else if (depth < 4 && value is not Component && !value.GetType().IsValueType && RequiredOf(value.GetType()).Length > 0)
                Check(value, $"{where}.{member.Name}", missing, depth + 1);
        }
    }

    private static MemberInfo[] RequiredOf(Type type) => Required.GetOrAdd(type, static t =>
    {
        const BindingFlags own = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<MemberInfo>();
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(own)) if (f.IsDefined(typeof(RequiredAttribute), false)) found.Add(f);
            foreach (var p in k.GetProperties(own)) if (p.IsDefined(typeof(RequiredAttribute), false) && p.GetIndexParameters().Length == 0) found.Add(p);
        }
        return found.ToArray();
    });
}
