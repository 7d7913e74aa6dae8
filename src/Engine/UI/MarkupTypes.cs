/*
 * Finds by reflection the element types and settable properties that markup names, and keeps both
 * for later lookups. Find scans the loaded assemblies once, on first use, so a type from an
 * assembly loaded afterwards is not found. FindAttribute builds one map per type on its first
 * request. Names are compared ordinally, and an unknown name gives null.
 */
using System.Reflection;

namespace Engine.UI;

/// <summary>The element types markup can create, by name, and the attributes each of them reads.</summary>
internal static class MarkupTypes
{
    private static readonly Lazy<Dictionary<string, Type>> Types = new(FindTypes);
    private static readonly Dictionary<Type, Dictionary<string, PropertyInfo>> Attributes = new();

    public static Type Find(string name) => Types.Value.TryGetValue(name, out var type) ? type : null;

    public static PropertyInfo FindAttribute(Type type, string name)
    {
        Dictionary<string, PropertyInfo> map;
        // Guards the shared dictionary; a finished map is not changed again, so it is read after
        // the lock is released.
        lock (Attributes)
        {
            if (!Attributes.TryGetValue(type, out map))
            {
                map = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
                foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                {
                    var a = p.GetCustomAttribute<MarkupAttributeAttribute>();
                    if (a != null && p.CanWrite) map[a.Name] = p;
                }
                Attributes[type] = map;
            }
        }
        return map.TryGetValue(name, out var property) ? property : null;
    }

    private static Dictionary<string, Type> FindTypes()
    {
        var map = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type[] types;
            // An assembly with missing dependencies still gives the types that did load.
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray(); }
            foreach (var t in types)
            {
                if (!typeof(UIElement).IsAssignableFrom(t) || t.IsAbstract || t.GetConstructor(Type.EmptyTypes) == null) continue;
                var a = t.GetCustomAttribute<MarkupElementAttribute>(false);
                if (a == null) continue;
                // When two types share a short name, the one scanned last takes it.
                map[a.Name ?? t.Name] = t;
                if (t.FullName != null) map[t.FullName] = t;
            }
        }
        return map;
    }
}
