namespace Engine;

/// <summary>A part of a game object. Its fields are its serialized settings, copied by Instantiate.</summary>
public abstract class Component : EngineObject, IEnrolled
{
    private GameObject _gameObject;
    // An object keeps its transform for life; kept here as well, so a component's per-frame work reaches its
    // transform without a stop at the object on the way (a cache miss each in a crowd).
    private Transform _transform;
    private int _enrolmentSlot;

    int IEnrolled.EnrolmentSlot { get => _enrolmentSlot; set => _enrolmentSlot = value; }

    /// <summary>In its world's list of behaviours, or in the list of the engine service it belongs to.</summary>
    internal bool IsEnrolled => _enrolmentSlot != 0;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        _transform = owner.Transform;
    }

    public GameObject GameObject => _gameObject;

    /// <summary>Engine services enrol their components here (renderers, colliders); templates never enrol.</summary>
    internal virtual void OnAddedToWorld(World world) { }
    internal virtual void OnRemovedFromWorld(World world) { }
    public Transform Transform => _transform;

    public override string Name
    {
        get => _gameObject != null ? _gameObject.Name : base.Name;
        set { if (_gameObject != null) _gameObject.Name = value; else base.Name = value; }
    }

    public string Tag
    {
        get => _gameObject.Tag;
        set => _gameObject.Tag = value;
    }

    public bool CompareTag(string tag) => _gameObject.CompareTag(tag);

    public T GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public Component GetComponent(Type type) => _gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => _gameObject.GetComponentsInChildren(includeInactive, results);
    public T GetComponentInParent<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInParent<T>(includeInactive);
}

/// <summary>A component that can be switched on and off.</summary>
public abstract class Behaviour : Component
{
    internal bool enabledSelf = true;

    public bool Enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value || destroyed) return;
            enabledSelf = value;
            World.Required.OnEnabledChanged(this, value);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !destroyed && enabledSelf && GameObject.ActiveInHierarchy && !GameObject.isTemplate;
}

/// <summary>Marks components that the scene builds before every other component: the injection scopes.</summary>
public interface ICreatedFirst { }
