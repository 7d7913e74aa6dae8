using System.Numerics;

namespace Engine.UI;

/// <summary>
/// One box of the retained-mode UI: a name, style classes, an inline style, children drawn over their
/// parent in order, and the rectangle the last layout gave it. Custom elements derive from it; markup
/// creates those marked <see cref="MarkupElementAttribute"/> by their type name.
/// </summary>
[MarkupElement("Element")]
public class UIElement
{
    private readonly List<UIElement> _children = new();
    private readonly List<string> _classes = new();
    private readonly List<StyleSheet> _styleSheets = new();
    private List<(Type Type, Delegate Callback)> _callbacks;
    private PickingMode _pickingMode;
    private Rect _layout = Rect.Unset;

    public UIElement()
    {
        style = new UIStyle(this);
    }

    public string Name { get; set; } = string.Empty;

    // Lower-case as the UI scripts spell them.
#pragma warning disable IDE1006
    public UIElement parent { get; private set; }
#pragma warning restore IDE1006

    /// <summary>The panel whose tree holds this element; null while it is outside one.</summary>
    public UIPanel Panel { get; private set; }

    // Lower-case as the UI scripts spell them.
#pragma warning disable IDE1006
    public UIStyle style { get; }
#pragma warning restore IDE1006

    /// <summary>The values the last style pass gave this element.</summary>
    public ComputedStyle Computed { get; } = new();

    public IReadOnlyList<UIElement> Children => _children;
    public int ChildCount => _children.Count;
    public UIElement this[int index] => _children[index];

    public IReadOnlyList<string> Classes => _classes;
    public IReadOnlyList<StyleSheet> StyleSheets => _styleSheets;

    /// <summary>Anything the game wants to keep with the element.</summary>
    public object UserData { get; set; }

    public PickingMode PickingMode
    {
        get => _pickingMode;
        set => _pickingMode = value;
    }

    /// <summary>The laid-out rectangle in panel space; NaN before the first layout. Scale does not move it.</summary>
    // Lower-case as the UI scripts spell them.
#pragma warning disable IDE1006
    public Rect worldBound => _layout;
#pragma warning restore IDE1006

    public float ResolvedWidth => _layout.Width;
    public float ResolvedHeight => _layout.Height;

    /// <summary>From panel space into this element's own, whose origin is its top-left corner.</summary>
    public Vector2 WorldToLocal(Vector2 world) => world - _layout.Position;

    public Vector2 LocalToWorld(Vector2 local) => local + _layout.Position;

    // ---------------- hierarchy ----------------

    public void Add(UIElement child) => Insert(_children.Count, child);

    public void Insert(int index, UIElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (ReferenceEquals(child, this) || child.IsAncestorOf(this))
            throw new InvalidOperationException($"cannot add the element \"{child.Name}\" under itself");
        if (child.parent != null)
        {
            if (ReferenceEquals(child.parent, this) && _children.IndexOf(child) < index) index--;
            child.RemoveFromHierarchy();
        }
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        child.parent = this;
        if (Panel != null) child.AttachTo(Panel);
        MarkLayoutChanged();
    }

    public void Remove(UIElement child)
    {
        if (child == null || !ReferenceEquals(child.parent, this)) return;
        child.RemoveFromHierarchy();
    }

    public void Clear()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].RemoveFromHierarchy();
    }

    /// <summary>Takes the element out of its parent; nothing when it has none.</summary>
    public void RemoveFromHierarchy()
    {
        var p = parent;
        if (p == null) return;
        p.MarkLayoutChanged();
        p._children.Remove(this);
        parent = null;
        if (Panel != null) DetachFromPanel();
    }

    /// <summary>Moves the element after its siblings, so it is drawn over them and picked first.</summary>
    public void BringToFront()
    {
        if (parent == null) return;
        var siblings = parent._children;
        if (siblings[^1] == this) return;
        siblings.Remove(this);
        siblings.Add(this);
        parent.MarkLayoutChanged();
    }

    public void SendToBack()
    {
        if (parent == null) return;
        var siblings = parent._children;
        if (siblings[0] == this) return;
        siblings.Remove(this);
        siblings.Insert(0, this);
        parent.MarkLayoutChanged();
    }

    public bool IsAncestorOf(UIElement other)
    {
        for (var p = other?.parent; p != null; p = p.parent)
            if (ReferenceEquals(p, this)) return true;
        return false;
    }

    internal void AttachTo(UIPanel panel)
    {
        // The whole subtree knows its panel before any of its callbacks hears of it.
        SetPanel(panel);
        RaiseAttached(panel);
    }

    private void SetPanel(UIPanel panel)
    {
        Panel = panel;
        for (int i = 0; i < _children.Count; i++) _children[i].SetPanel(panel);
    }

    private void RaiseAttached(UIPanel panel)
    {
        panel.Raise(this, panel.AttachEvent);
        for (int i = 0; i < _children.Count; i++) _children[i].RaiseAttached(panel);
    }

    internal void DetachFromPanel()
    {
        var panel = Panel;
        for (int i = 0; i < _children.Count; i++) _children[i].DetachFromPanel();
        panel.Raise(this, panel.DetachEvent);
        panel.Forget(this);
        Panel = null;
    }

    // ---------------- classes and sheets ----------------

    public void AddClass(string className)
    {
        if (string.IsNullOrEmpty(className) || _classes.Contains(className)) return;
        _classes.Add(className);
        MarkStyleChanged(true);
    }

    public void RemoveClass(string className)
    {
        if (_classes.Remove(className)) MarkStyleChanged(true);
    }

    public bool HasClass(string className) => _classes.Contains(className);

    public void EnableClass(string className, bool enable)
    {
        if (enable) AddClass(className);
        else RemoveClass(className);
    }

    public void ClearClasses()
    {
        if (_classes.Count == 0) return;
        _classes.Clear();
        MarkStyleChanged(true);
    }

    /// <summary>The sheet's rules apply to this element and everything under it.</summary>
    public void AddStyleSheet(StyleSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        if (_styleSheets.Contains(sheet)) return;
        _styleSheets.Add(sheet);
        MarkStyleChanged(true);
    }

    // ---------------- queries ----------------

    /// <summary>The first element of this subtree (itself included) with the name, depth first; null if none.</summary>
    public UIElement Q(string name) => Q<UIElement>(name);

    /// <summary>The first element of this subtree (itself included) of type <typeparamref name="T"/>, with the name and class when given.</summary>
    public T Q<T>(string name = null, string className = null) where T : UIElement
    {
        if (this is T self && Matches(name, className)) return self;
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].Q<T>(name, className);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every element of this subtree (itself included) of type <typeparamref name="T"/>, depth first.</summary>
    public List<T> Query<T>(string name = null, string className = null) where T : UIElement
    {
        var into = new List<T>();
        Collect(into, name, className);
        return into;
    }

    private void Collect<T>(List<T> into, string name, string className) where T : UIElement
    {
        if (this is T self && Matches(name, className)) into.Add(self);
        for (int i = 0; i < _children.Count; i++) _children[i].Collect(into, name, className);
    }

    private bool Matches(string name, string className) =>
        (name == null || string.Equals(Name, name, StringComparison.Ordinal)) && (className == null || _classes.Contains(className));

    // ---------------- events ----------------

    /// <summary>Calls <paramref name="callback"/> with every event of type <typeparamref name="T"/> that reaches this element.</summary>
    public void RegisterCallback<T>(Action<T> callback) where T : UIEvent
    {
        ArgumentNullException.ThrowIfNull(callback);
        (_callbacks ??= new()).Add((typeof(T), callback));
    }

    public void UnregisterCallback<T>(Action<T> callback) where T : UIEvent
    {
        if (_callbacks == null) return;
        for (int i = 0; i < _callbacks.Count; i++)
            if (_callbacks[i].Type == typeof(T) && Equals(_callbacks[i].Callback, callback))
            {
                _callbacks.RemoveAt(i);
                return;
            }
    }

    internal bool HasCallbacks(Type type)
    {
        if (_callbacks == null) return false;
        for (int i = 0; i < _callbacks.Count; i++)
            if (_callbacks[i].Type == type) return true;
        return false;
    }

    /// <summary>Runs this element's callbacks for the event; a failing one goes to the world's failures and the rest still run.</summary>
    internal void Invoke<T>(T evt) where T : UIEvent
    {
        if (_callbacks == null) return;
        evt.currentTarget = this;
        // Callbacks may register or unregister others: those added now wait for the next event.
        int count = _callbacks.Count;
        for (int i = 0; i < count && i < _callbacks.Count; i++)
        {
            if (_callbacks[i].Type != typeof(T)) continue;
            try { ((Action<T>)_callbacks[i].Callback)(evt); }
            catch (Exception ex)
            {
                if (World.Current != null) World.Current.ReportFailure(ex);
                else throw;
            }
        }
    }

    // ---------------- state for the panel ----------------

    /// <summary>The pointer is over this element or one of its descendants (the ":hover" state of style rules).</summary>
    public bool IsHovered { get; internal set; }

    internal Rect Layout
    {
        get => _layout;
        set => _layout = value;
    }

    /// <summary>The rectangle the previous layout gave, for geometry-changed events.</summary>
    internal Rect ReportedLayout = Rect.Unset;

    internal void MarkStyleChanged(bool layout) => Panel?.MarkDirty(layout);

    protected void MarkLayoutChanged() => Panel?.MarkDirty(true);

    protected void MarkRepaint() => Panel?.MarkDirty(false);

    /// <summary>
    /// The element's own content size when its width or height is auto (text, a picture); zero for a plain
    /// box. <paramref name="availableWidth"/> is the room across for its content, where text may wrap.
    /// </summary>
    protected internal virtual Vector2 MeasureContent(ITextMeasurer measurer, float availableWidth) => Vector2.Zero;

    /// <summary>Adds what the element draws over its background, in panel space.</summary>
    internal virtual void DrawContent(UIDrawList list, in DrawTransform transform, float opacity) { }

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : $"{GetType().Name} \"{Name}\"";
}
