using System.Reflection;

namespace Engine;

/// <summary>Sets serialized fields by name, the way a scene or template file would: builders use it for private settings.</summary>
public static class SceneData
{
    public static T Set<T>(this T target, string fieldName, object value) where T : class
    {
        if (target == null) throw new ArgumentNullException(nameof(target));
        // A property that keeps its value in a serialized field is set through that field.
        FieldInfo field = null;
        for (var t = target.GetType(); t != null && field == null; t = t.BaseType)
            field = t.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                    ?? t.GetField($"<{fieldName}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        if (field == null || !World.IsSerializedField(field))
            throw new ArgumentException($"{target.GetType().Name} has no serialized field '{fieldName}'", nameof(fieldName));
        field.SetValue(target, value);
        return target;
    }

    public static object Get(object target, string fieldName)
    {
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (f != null) return f.GetValue(target);
        }
        throw new ArgumentException($"{target.GetType().Name} has no field '{fieldName}'", nameof(fieldName));
    }
}
