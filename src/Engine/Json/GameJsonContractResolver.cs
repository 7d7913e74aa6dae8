using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Engine;

/// <summary>
/// Shows the JSON writer and reader exactly the fields the engine serializes everywhere else (scene data,
/// Instantiate): public and <see cref="SerializedAttribute"/> fields, base class first, under their field
/// names, so an auto-property kept in a serialized field appears as "&lt;Name&gt;k__BackingField".
/// References to engine objects (data assets, components) belong to the game's content, not to a save:
/// they are neither written nor read, so loading a save never unhooks an asset's references.
/// </summary>
public sealed class GameJsonContractResolver : DefaultContractResolver
{
    public static readonly GameJsonContractResolver Instance = new();

    private static readonly ConcurrentDictionary<Type, bool> CyclicRecords = new();

    protected override IList<JsonProperty> CreateProperties(Type type, MemberSerialization memberSerialization)
    {
        var fields = World.SerializedFields(type, StopTypeFor(type));
        // Immutable value types (colours) keep no writable fields; they travel the way the library writes them.
        if (fields.Length == 0 && type.IsValueType) return base.CreateProperties(type, memberSerialization);

        var properties = new List<JsonProperty>(fields.Length);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            if (IsEngineObjectReference(field.FieldType)) continue;
            // A derived field hiding a base field of the same name: the base one, written first, wins.
            if (!names.Add(field.Name)) continue;

            var property = base.CreateProperty(field, memberSerialization);
            property.PropertyName = field.Name;
            property.Readable = true;
            property.Writable = true;
            property.Ignored = false;
            property.ValueProvider = new FilledValueProvider(property.ValueProvider, field.FieldType);
            properties.Add(property);
        }
        return properties;
    }

    protected override JsonObjectContract CreateObjectContract(Type objectType)
    {
        var contract = base.CreateObjectContract(objectType);
        // Records built only through a constructor with arguments (a property row) are made blank and then
        // filled from the text, as the engine's own data loading does; no constructor logic runs.
        if (!objectType.IsValueType && !objectType.IsAbstract
            && objectType.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            contract.DefaultCreator = () => RuntimeHelpers.GetUninitializedObject(objectType);
            contract.DefaultCreatorNonPublic = false;
            contract.OverrideCreator = null;
        }
        return contract;
    }

    /// <summary>The same boundary Instantiate copies to, so both see the same fields of a type.</summary>
    internal static Type StopTypeFor(Type type)
    {
        if (typeof(DataAsset).IsAssignableFrom(type)) return typeof(DataAsset);
        if (typeof(GameBehaviour).IsAssignableFrom(type)) return typeof(GameBehaviour);
        if (typeof(Behaviour).IsAssignableFrom(type)) return typeof(Behaviour);
        if (typeof(Component).IsAssignableFrom(type)) return typeof(Component);
        if (typeof(EngineObject).IsAssignableFrom(type)) return typeof(EngineObject);
        return typeof(object);
    }

    private static bool IsEngineObjectReference(Type type)
    {
        if (type.IsArray) type = type.GetElementType()!;
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) type = type.GetGenericArguments()[0];
        return typeof(EngineObject).IsAssignableFrom(type);
    }

    private static bool IsRecord(Type type) =>
        type.IsClass && type != typeof(string) && !type.IsArray && !typeof(EngineObject).IsAssignableFrom(type)
        && !(type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        && type.IsDefined(typeof(SerializableAttribute), false);

    /// <summary>A record that holds (directly or through its records) a field of its own type cannot be written out blank without end.</summary>
    private static bool IsCyclicRecord(Type type) => CyclicRecords.GetOrAdd(type, t => Reaches(t, t, new HashSet<Type>()));

    private static bool Reaches(Type from, Type target, HashSet<Type> seen)
    {
        foreach (var field in World.SerializedFields(from, typeof(object)))
        {
            var fieldType = field.FieldType;
            if (!IsRecord(fieldType)) continue;
            if (fieldType == target) return true;
            if (seen.Add(fieldType) && Reaches(fieldType, target, seen)) return true;
        }
        return false;
    }

    /// <summary>
    /// Every member is always written: a missing text as "", a missing list as [], a missing record as the
    /// record a fresh one would be. A freshly created game data therefore saves a complete file.
    /// </summary>
    private sealed class FilledValueProvider : IValueProvider
    {
        private readonly IValueProvider _inner;
        private readonly Type _type;

        public FilledValueProvider(IValueProvider inner, Type type)
        {
            _inner = inner;
            _type = type;
        }

        public void SetValue(object target, object value) => _inner.SetValue(target, value);

        public object GetValue(object target) => _inner.GetValue(target) ?? Blank();

        private object Blank()
        {
            if (_type == typeof(string)) return string.Empty;
            if (_type.IsArray) return Array.CreateInstance(_type.GetElementType()!, 0);
            if (_type.IsGenericType && _type.GetGenericTypeDefinition() == typeof(List<>)) return Activator.CreateInstance(_type);
            if (!IsRecord(_type) || _type.IsAbstract || IsCyclicRecord(_type)) return null;
            return _type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
                ? Activator.CreateInstance(_type, true)
                : RuntimeHelpers.GetUninitializedObject(_type);
        }
    }
}
