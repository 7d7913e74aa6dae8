using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The screen's UI: one tree over the 3D view that the documents hang their roots in. At the UI step of
/// every frame (after deferred destroys, on real time) it advances the transitions and, only when
/// something changed, works out styles, lays the tree out, raises geometry-changed events and rebuilds
/// the draw list; an unchanged UI costs a few checks and allocates nothing. The panel is
/// <see cref="ReferenceHeight"/> units high whatever the window's size, so the HUD keeps its proportions.
/// </summary>
public sealed class UIPanel
{
    /// <summary>Geometry handlers may move things again; past this many passes in one step the rest waits a frame.</summary>
    private const int MaxLayoutPasses = 8;

    private readonly List<UIDocument> _documents = new();
    private readonly List<StyleSheet> _sheetStack = new();
    private readonly List<(UIElement Element, Rect Old, Rect New)> _moved = new();
    private readonly List<UIElement> _hoverChain = new();
    private readonly List<UIElement> _newHoverChain = new();
    private UIElement _pressed;
    private bool _stylesDirty = true, _layoutDirty = true, _repaint = true;
    private int _screenWidth = -1, _screenHeight = -1;

    internal UIPanel(World world)
    {
        World = world;
        Transitions = new UITransitions(this);
        Root = new UIElement { Name = "PanelRoot", PickingMode = PickingMode.Ignore };
        Root.AttachTo(this);
    }

    public World World { get; }
    public UIElement Root { get; }
    public UITransitions Transitions { get; }
    public UIDrawList DrawList { get; } = new();

    /// <summary>Screen-space pictures drawn over the panel, in enrolment order.</summary>
    public List<ScreenImage> ScreenImages { get; } = new();

    /// <summary>Milliseconds of real time the UI has run: the transitions' clock.</summary>
    public double Time { get; private set; }

    /// <summary>The panel's height in its own units; 0 keeps one unit a window pixel.</summary>
    public float ReferenceHeight { get; set; } = 720f;

    /// <summary>Window pixels per panel unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The panel's size in its own units.</summary>
    public Vector2 Size { get; private set; }

    /// <summary>Measures labels for the layout; a new one lays everything out again.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => _textMeasurer;
        set
        {
            if (ReferenceEquals(_textMeasurer, value)) return;
            _textMeasurer = value ?? FixedWidthTextMeasurer.Instance;
            MarkDirty(true);
        }
    }

    private ITextMeasurer _textMeasurer = FixedWidthTextMeasurer.Instance;

    /// <summary>The element under the pointer at the last input stage, if any takes the pointer.</summary>
    public UIElement PointerTarget { get; private set; }

    /// <summary>Layout passes run so far, for checks that an unchanged UI is left alone.</summary>
    public int LayoutCount { get; private set; }

    internal readonly AttachToPanelEvent AttachEvent = new();
    internal readonly DetachFromPanelEvent DetachEvent = new();

    internal void MarkDirty(bool layout)
    {
        _stylesDirty = true;
        _repaint = true;
        if (layout) _layoutDirty = true;
    }

    internal void Raise<T>(UIElement element, T evt) where T : UIEvent
    {
        evt.target = element;
        element.Invoke(evt);
    }

    /// <summary>An element left the tree: the pointer lets go of it.</summary>
    internal void Forget(UIElement element)
    {
        if (ReferenceEquals(_pressed, element)) _pressed = null;
        if (ReferenceEquals(PointerTarget, element)) PointerTarget = null;
        if (_hoverChain.Remove(element)) element.IsHovered = false;
    }

    // ---------------- documents ----------------

    internal void AddDocument(UIDocument document, UIElement root)
    {
        int index = 0;
        while (index < _documents.Count && _documents[index].SortOrder <= document.SortOrder) index++;
        _documents.Insert(index, document);
        Root.Insert(index, root);
    }

    internal void RemoveDocument(UIDocument document, UIElement root)
    {
        _documents.Remove(document);
        root.RemoveFromHierarchy();
    }

    // ---------------- the UI step ----------------

    /// <summary>The frame's UI step: <paramref name="realDelta"/> seconds of real time have passed.</summary>
    internal void Update(float realDelta)
    {
        Time += realDelta * 1000.0;
        if (Transitions.Count > 0) Transitions.Advance();
        var rendering = World.Rendering;
        if (rendering.ScreenWidth != _screenWidth || rendering.ScreenHeight != _screenHeight)
        {
            _screenWidth = rendering.ScreenWidth;
            _screenHeight = rendering.ScreenHeight;
            Scale = ReferenceHeight > 0f && _screenHeight > 0 ? _screenHeight / ReferenceHeight : 1f;
            Size = new Vector2(_screenWidth / Scale, _screenHeight / Scale);
            MarkDirty(true);
        }
        for (int pass = 0; pass < MaxLayoutPasses && (_stylesDirty || _layoutDirty); pass++)
        {
            if (_stylesDirty) ComputeStyles();
            if (_layoutDirty) Layout();
        }
        if (_repaint) BuildDrawList();
    }

    /// <summary>Runs the UI step now, without a frame (tests, and code that needs sizes at once).</summary>
    public void LayoutNow() => Update(0f);

    private void ComputeStyles()
    {
        _stylesDirty = false;
        _sheetStack.Clear();
        ComputeStyle(Root, null);
    }

    private void ComputeStyle(UIElement e, ComputedStyle parent)
    {
        var sheets = e.StyleSheets;
        for (int i = 0; i < sheets.Count; i++) _sheetStack.Add(sheets[i]);
        var computed = e.Computed;
        computed.Reset(parent);
        for (int i = 0; i < _sheetStack.Count; i++) _sheetStack[i].ApplyTo(e, computed);
        e.style.Values.ApplyTo(computed);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) ComputeStyle(children[i], computed);
        _sheetStack.RemoveRange(_sheetStack.Count - sheets.Count, sheets.Count);
    }

    private void Layout()
    {
        _layoutDirty = false;
        LayoutCount++;
        FlexLayout.Run(Root, new Rect(0f, 0f, Size.X, Size.Y), TextMeasurer);
        _moved.Clear();
        CollectMoved(Root);
        // Handlers run once the whole tree stands, and may change it again (a next pass takes that up).
        for (int i = 0; i < _moved.Count; i++)
        {
            var (element, old, now) = _moved[i];
            if (!element.HasCallbacks(typeof(GeometryChangedEvent))) continue;
            Raise(element, new GeometryChangedEvent { oldRect = old, newRect = now });
        }
        _moved.Clear();
        _repaint = true;
    }

    private void CollectMoved(UIElement e)
    {
        if (!e.Layout.Same(e.ReportedLayout))
        {
            _moved.Add((e, e.ReportedLayout, e.Layout));
            e.ReportedLayout = e.Layout;
        }
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) CollectMoved(children[i]);
    }

    // ---------------- drawing ----------------

    private void BuildDrawList()
    {
        _repaint = false;
        DrawList.Begin();
        Draw(Root, DrawTransform.Uniform(Scale), 1f);
    }

    private void Draw(UIElement e, DrawTransform parent, float parentOpacity)
    {
        var s = e.Computed;
        if (s.Display == DisplayStyle.None) return;
        float opacity = parentOpacity * Math.Clamp(s.Opacity, 0f, 1f);
        if (opacity <= 0f) return;
        var transform = TransformOf(e, parent);
        var rect = transform.Apply(e.Layout);
        if (s.BackgroundColor.A > 0f)
            DrawList.Add(new UIDrawCommand(UIDrawKind.Fill, rect, s.BackgroundColor with { A = s.BackgroundColor.A * opacity }, null, null, 0f));
        if (!s.BackgroundImage.IsNone)
        {
            var image = s.BackgroundImage;
            var tint = image.Sprite?.Tint ?? Color.White;
            var texture = image.DrawnTexture;
            DrawList.Add(new UIDrawCommand(texture != null ? UIDrawKind.Texture : UIDrawKind.Fill, rect, tint with { A = tint.A * opacity }, texture, null, 0f));
        }
        e.DrawContent(DrawList, transform, opacity);
        var children = e.Children;
        for (int i = 0; i < children.Count; i++) Draw(children[i], transform, opacity);
    }

    private static DrawTransform TransformOf(UIElement e, in DrawTransform parent)
    {
        var s = e.Computed;
        if (s.Scale == Vector2.One) return parent;
        var r = e.Layout;
        var origin = new Vector2(r.X + r.Width * s.TransformOrigin.X, r.Y + r.Height * s.TransformOrigin.Y);
        return parent.ScaledAbout(origin, s.Scale);
    }

    // ---------------- the pointer ----------------

    /// <summary>The topmost element under <paramref name="panelPoint"/> that takes the pointer, or null.</summary>
    public UIElement Pick(Vector2 panelPoint) => Pick(Root, DrawTransform.Uniform(1f), panelPoint);

    private static UIElement Pick(UIElement e, DrawTransform parent, Vector2 p)
    {
        var s = e.Computed;
        if (s.Display == DisplayStyle.None || float.IsNaN(e.Layout.Width)) return null;
        var transform = TransformOf(e, parent);
        var children = e.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = Pick(children[i], transform, p);
            if (hit != null) return hit;
        }
        if (e.PickingMode == PickingMode.Ignore) return null;
        return transform.Apply(e.Layout).Contains(p) ? e : null;
    }

    /// <summary>
    /// The input stage's pointer: hover, press and click over the UI. True when the pointer is over an
    /// element that takes it, so the 3D scene below does not get the press.
    /// </summary>
    internal bool HandlePointer(InputState input)
    {
        var point = input.MousePosition / Scale;
        var target = Pick(point);
        PointerTarget = target;
        UpdateHover(target, point);
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            _pressed = target;
            if (target != null) Bubble(target, new PointerDownEvent { position = point, button = MouseButton.Left });
        }
        if (input.GetMouseButtonUp(MouseButton.Left))
        {
            var pressed = _pressed;
            _pressed = null;
            if (target != null && ReferenceEquals(pressed, target)) Bubble(target, new ClickEvent { position = point, button = MouseButton.Left });
        }
        return target != null;
    }

    private void UpdateHover(UIElement target, Vector2 point)
    {
        if (_hoverChain.Count > 0 ? ReferenceEquals(_hoverChain[0], target) : target == null) return;
        _newHoverChain.Clear();
        for (var e = target; e != null; e = e.parent) _newHoverChain.Add(e);
        for (int i = 0; i < _hoverChain.Count; i++)
        {
            var e = _hoverChain[i];
            if (_newHoverChain.Contains(e)) continue;
            e.IsHovered = false;
            if (e.HasCallbacks(typeof(PointerLeaveEvent))) Raise(e, new PointerLeaveEvent { position = point });
        }
        for (int i = _newHoverChain.Count - 1; i >= 0; i--)
        {
            var e = _newHoverChain[i];
            if (e.IsHovered) continue;
            e.IsHovered = true;
            if (e.HasCallbacks(typeof(PointerEnterEvent))) Raise(e, new PointerEnterEvent { position = point });
        }
        _hoverChain.Clear();
        _hoverChain.AddRange(_newHoverChain);
        MarkDirty(true); // ":hover" rules may apply now
    }

    private static void Bubble<T>(UIElement target, T evt) where T : UIEvent
    {
        evt.target = target;
        for (var e = target; e != null && !evt.PropagationStopped; e = e.parent) e.Invoke(evt);
    }
}
