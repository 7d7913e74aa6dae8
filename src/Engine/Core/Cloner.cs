using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Instantiate: a deep copy of a template hierarchy. Serialized fields are copied; references into the
/// copied hierarchy point at the copies; references to data assets and outside objects are kept;
/// serializable records and lists are copied.
/// </summary>
public sealed partial class World
{
    private static readonly Dictionary<Type, FieldInfo[]> SerializedFieldCache = new();
    private static readonly Dictionary<Type, bool> StructReferenceCache = new();
    private static readonly object CacheLock = new();

    internal T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform parent, bool worldPositionStays) where T : EngineObject
    {
        if (original is null || original.destroyed) throw new ArgumentException(original is null ? "the template to instantiate is null" : $"the template to instantiate, \"{original.Name}\", has been destroyed", nameof(original));
        if (original is DataAsset asset)
        {
            var copy = (DataAsset)Activator.CreateInstance(asset.GetType(), true);
            copy.Name = asset.Name + "(Clone)";
            CopyFields(asset, copy, null, typeof(DataAsset));
            copy.RunEnable();
            return (T)(EngineObject)copy;
        }

        if (original is IAssetCopy assetCopy) return (T)assetCopy.CopyAsset(); // meshes, materials

        var sourceGo = original as GameObject ?? ((Component)(EngineObject)original).GameObject;
        int copied = CountCopied(sourceGo);
        var map = new Dictionary<EngineObject, EngineObject>(copied, ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>(copied);
        var created = new List<GameBehaviour>();

        var prevCreated = _buildCreated;
        var prevScene = _creationScene;
        var targetScene = parent != null ? parent.GameObject.scene : CreationScene;
        _buildCreated = created;
        _creationScene = targetScene;
        GameObject rootCopy;
        try
        {
            rootCopy = CloneTree(sourceGo, null, map, pairs);
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map, StopTypeFor(src));
            foreach (var (_, dst) in pairs)
                if (dst is Collider collider) collider.OnCopied();
            rootCopy.Name = sourceGo.Name + "(Clone)";
            if (parent != null) rootCopy.Transform.SetParent(parent, worldPositionStays && position == null);
            if (position.HasValue) rootCopy.Transform.Position = position.Value;
            if (rotation.HasValue) rootCopy.Transform.Rotation = rotation.Value;
        }
        finally
        {
            _buildCreated = prevCreated;
            _creationScene = prevScene;
        }

        if (prevCreated != null) prevCreated.AddRange(created); // a scene build runs them with the rest
        else
            foreach (var b in created)
                if (!b.destroyed && b.GameObject.ActiveInHierarchy) RunCreate(b);

        return (T)map[original];
    }

    // A crowd's enemies are copies of a few templates, and each frame walks every one's transforms, animator
    // and behaviours. Made in the order the tree is walked, each object would sit among the particle modules,
    // renderers and look-up tables of its own part; so the objects and transforms of the whole copy are made
    // first, side by side, then the components, and the look-up tables and lists are made at their full size
    // up front rather than grown between them. Nothing else changes: components are copied and enrolled in
    // the same order as before, each object's after its children's.
    private GameObject CloneTree(GameObject src, Transform parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var nodes = new List<(GameObject Src, GameObject Dst)>();
        var dst = CloneObjects(src, parent, map, nodes);
        foreach (var (from, to) in nodes) CloneComponents(from, to, map, pairs);
        Enrol(dst);
        return dst;
    }

    private static GameObject CloneObjects(GameObject src, Transform parent, Dictionary<EngineObject, EngineObject> map, List<(GameObject, GameObject)> nodes)
    {
        var dst = new GameObject(src.Name, parent);
        if (src.components.Count > dst.components.Capacity) dst.components.Capacity = src.components.Count;
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.activeSelf = src.activeSelf;
        dst.RefreshActiveUpward();
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        nodes.Add((src, dst));
        foreach (var child in src.Transform.children)
            CloneObjects(child.GameObject, dst.Transform, map, nodes);
        return dst;
    }

    private static void CloneComponents(GameObject src, GameObject dst, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), true);
            copy.Attach(dst);
            if (c is Behaviour sb) ((Behaviour)copy).enabledSelf = sb.enabledSelf;
            dst.components.Add(copy);
            dst.componentsVersion++;
            map[c] = copy;
            pairs.Add((c, copy));
        }
    }

    // Enrol after the whole tree exists, so services see complete objects.
    private void Enrol(GameObject dst)
    {
        foreach (var child in dst.Transform.children) Enrol(child.GameObject);
        foreach (var c in dst.components)
            if (c is not Transform) OnComponentAdded(c);
    }

    /// <summary>How many objects and components a copy of the tree makes, to size its look-up tables.</summary>
    private static int CountCopied(GameObject src)
    {
        int n = 1 + src.components.Count;
        foreach (var child in src.Transform.children) n += CountCopied(child.GameObject);
        return n;
    }

    private static Type StopTypeFor(Component c) => c switch
    {
        GameBehaviour => typeof(GameBehaviour),
        Behaviour => typeof(Behaviour),
        _ => typeof(Component),
    };

    /// <summary>The serialized fields of a type, base class first, stopping below <paramref name="stop"/>.</summary>
    internal static FieldInfo[] SerializedFields(Type type, Type stop)
    {
        lock (CacheLock)
        {
            if (SerializedFieldCache.TryGetValue(type, out var cached)) return cached;
            var chain = new List<Type>();
            for (var t = type; t != null && t != stop && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            var fields = new List<FieldInfo>();
            foreach (var t in chain)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsSerializedField(f)) fields.Add(f);
            var result = fields.ToArray();
            SerializedFieldCache[type] = result;
            return result;
        }
    }

    /// <summary>A serializable struct with a field that is not plain data (vectors and colours are copied as they are).</summary>
    private static bool HoldsReferences(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || !type.IsDefined(typeof(SerializableAttribute), false)) return false;
        lock (CacheLock)
        {
            if (StructReferenceCache.TryGetValue(type, out bool cached)) return cached;
        }
        bool holds = false;
        foreach (var f in SerializedFields(type, typeof(object)))
            if (!f.FieldType.IsValueType || HoldsReferences(f.FieldType)) { holds = true; break; }
        lock (CacheLock) StructReferenceCache[type] = holds;
        return holds;
    }

    internal static bool IsSerializedField(FieldInfo f)
    {
        if (f.IsStatic || f.IsInitOnly || f.IsLiteral) return false;
        if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsDefined(typeof(NotSerializedAttribute), false)) return false;
        bool marked = f.IsDefined(typeof(SerializedAttribute), false);
        if (!f.IsPublic && !marked) return false;
        return IsSerializableType(f.FieldType);
    }

    internal static bool IsSerializableType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSerializableType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSerializableType(t.GetGenericArguments()[0]);
        if (t.IsInterface || t.IsAbstract) return false;
        return t.IsDefined(typeof(SerializableAttribute), false);
    }

    private static void CopyFields(object src, object dst, Dictionary<EngineObject, EngineObject> map, Type stop)
    {
        foreach (var f in SerializedFields(src.GetType(), stop))
            f.SetValue(dst, CopyValue(f.GetValue(src), map, 0));
    }

    private static object CopyValue(object value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject eo:
                return map != null && map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // A serializable struct may name objects of the template (a weapon's flame outputs name its own
            // zones); the boxed value is already a private copy, so its references are remapped in place.
            if (map == null || !HoldsReferences(type)) return value;
            foreach (var f in SerializedFields(type, typeof(object)))
                f.SetValue(value, CopyValue(f.GetValue(value), map, depth + 1));
            return value;
        }
        if (depth > 16) return null; // records nest shallowly; a deeper chain is a loop
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CopyValue(item, map, depth + 1));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false))
        {
            var copy = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null
                ? Activator.CreateInstance(type, true)!
                : RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in SerializedFields(type, typeof(object)))
                f.SetValue(copy, CopyValue(f.GetValue(value), map, depth + 1));
            return copy;
        }
        return value;
    }
}
