namespace Engine.UI;

/// <summary>
/// Puts a markup template on the screen: its clone is the document's root, shown over the 3D view
/// while the component is enabled, ordered among documents by <see cref="SortOrder"/> (higher on top).
/// The root is built on first use, so components created before this one can already query it.
/// </summary>
public sealed class UIDocument : GameBehaviour
{
    public UITemplate SourceAsset;
    public int SortOrder;

    private UIElement _root;
    private bool _shown;

    public UIElement Root => _root ??= BuildRoot();

    private UIElement BuildRoot()
    {
        var root = SourceAsset != null ? SourceAsset.CloneTree() : new UIElement();
        root.Name = string.IsNullOrEmpty(root.Name) ? GameObject.Name : root.Name;
        // The document fills the screen, but only what it draws should catch the pointer.
        root.style.Position ??= PositionType.Absolute;
        root.style.Left ??= 0f;
        root.style.Top ??= 0f;
        root.style.Width ??= Length.Percent(100f);
        root.style.Height ??= Length.Percent(100f);
        root.PickingMode = PickingMode.Ignore;
        return root;
    }

    protected internal override void OnEnabled()
    {
        if (_shown) return;
        _shown = true;
        World.Required.Ui.AddDocument(this, Root);
    }

    protected internal override void OnDisabled()
    {
        if (!_shown) return;
        _shown = false;
        World.Required.Ui.RemoveDocument(this, Root);
    }
}
