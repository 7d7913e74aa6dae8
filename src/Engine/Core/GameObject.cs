using System.Numerics;

namespace Engine;

/// <summary>An object in a scene (or a template kept out of every scene) that carries components.</summary>
public sealed class GameObject : EngineObject, IEnrolled
{
    // Whether this object and every ancestor are active, kept up to date whenever an activity or a parent
    // changes: the frame asks it of every animator, agent, body and collider, and walking a crowd's
    // hierarchies up to their roots each time costs a cache miss per level. Declared first, it and the
    // template mark sit beside the destroyed flag that the same questions read, in one cache line.
    internal bool activeUpward = true;
    internal bool isTemplate;
    internal readonly List<Component> components = new();
    internal int componentsVersion; // moves whenever a component joins or leaves the list, for caches of it
    private int _stayListenersVersion = -1;
    private bool _hasStayListeners;
    internal Scene scene;
    internal bool activeSelf = true;
    internal bool created; // creation callbacks have been run (or are queued) for this object
    // The answer to the last typed look-up: fights ask an enemy's object for its character many times a
    // frame. Components join at the end of the list and never move to another object, so the first match
    // stays the first until it is destroyed.
    private Type _lastLookupType;
    private Component _lastLookup;
    private string _tag = "Untagged";
    private int _layer;
    private int _rootSlot; // its place among its scene's roots while it is one

    int IEnrolled.EnrolmentSlot { get => _rootSlot; set => _rootSlot = value; }

    public Transform Transform { get; }

    /// <summary>Creates an object in the scene being built, or the active scene, or under the template's store when <paramref name="parent"/> is a template.</summary>
    public GameObject(string name = "GameObject", Transform parent = null)
    {
        Name = name;
        var world = World.Required;
        Transform = new Transform(world.TransformClock);
        Transform.Attach(this);
        components.Add(Transform);
        if (parent != null)
        {
            isTemplate = parent.GameObject.isTemplate;
            scene = parent.GameObject.scene;
            world.Register(this);
            Transform.SetParent(parent, false);
        }
        else
        {
            scene = world.CreationScene;
            isTemplate = scene == null || scene.IsTemplateStore;
            world.Register(this);
        }
    }

    /// <summary>A template: a hierarchy the game instantiates, kept out of every scene and never called back.</summary>
    public static GameObject CreateTemplate(string name) => World.Required.NewTemplate(name);

    public bool IsTemplate => isTemplate;
    public Scene Scene => scene;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 31");
            if (_layer == value) return;
            _layer = value;
            // The physics grid files each collider with its layer, for queries that want only some.
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Collider c) c.OnLayerChanged();
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            return !destroyed && activeUpward;
        }
    }

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        RefreshActiveUpward();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.Required.OnActiveChanged(this, isActive);
    }

    /// <summary>Sets <see cref="activeUpward"/> again from the parent's and this object's own activity, and below it where it changed.</summary>
    internal void RefreshActiveUpward()
    {
        var parent = Transform.parentInternal;
        bool upward = activeSelf && (parent == null || parent.GameObject.activeUpward);
        if (upward == activeUpward) return; // then nothing below changes either
        activeUpward = upward;
        // Searches tell live colliders from switched-off ones by a mark kept beside each one's box.
        if (Transform.collidersBelow != 0) Transform.physicsWatcher?.ActivityChanged(Transform);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActiveUpward();
    }

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed object {Name}");
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component");
        var c = (Component)Activator.CreateInstance(type, true);
        c.Attach(this);
        components.Add(c);
        componentsVersion++;
        World.Required.OnComponentAdded(c);
        return c;
    }

    /// <summary>Whether a behaviour on this object has a trigger-stay callback of its own; lasting contacts tell only such objects.</summary>
    internal bool HasTriggerStayListeners
    {
        get
        {
            if (_stayListenersVersion == componentsVersion) return _hasStayListeners;
            bool any = false;
            var list = components;
            for (int i = 0; i < list.Count && !any; i++)
                any = list[i] is GameBehaviour b && (FrameCallbacks.Of(b.GetType()) & FrameCallbacks.Kind.TriggerStay) != 0;
            _hasStayListeners = any;
            _stayListenersVersion = componentsVersion;
            return any;
        }
    }

    /// <summary>About how many bytes of the object's own fields a test of whether it is live reads: the whole of it, a small one.</summary>
    internal const int LivenessReadBytes = 88;

    public T GetComponent<T>() where T : class
    {
        var last = _lastLookup;
        // Kept only as found for this very type, so it is one without a cast: a blast asks each of hundreds
        // of enemies for its character, and the cast walked the character's class chain every time.
        if (last is not null && !last.destroyed && _lastLookupType == typeof(T)) return System.Runtime.CompilerServices.Unsafe.As<T>(last);
        var list = components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || c is not T t) continue;
            _lastLookupType = typeof(T);
            _lastLookup = c;
            return t;
        }
        return null;
    }

    public Component GetComponent(Type type)
    {
        foreach (var c in components)
            if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list.ToArray();
    }

    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            if (!includeInactive && !child.GameObject.activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) in the order the array form gives, allocating nothing: for look-ups made every shot.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        foreach (var child in Transform.children)
            child.GameObject.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.parentInternal)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && !isTemplate) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }


}
