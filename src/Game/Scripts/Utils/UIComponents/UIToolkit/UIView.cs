using System.Numerics;
using Engine.UI;

namespace Utils.UIComponents.UIToolkit;

/// <summary>
/// A view over one element of a UI document: it finds its elements once when built, and shows and
/// hides its root plainly (by display) or with a short fade and bounce that plays on the UI's own
/// clock, so a view still animates while the game stands paused.
/// </summary>
public abstract class UIView : IDisposable
{
    private const int FadeMilliseconds = 150;
    private const int BounceMilliseconds = 200;
    private const float ShownFromScale = 0.8f;
    private const float BounceScale = 1.1f;

    protected bool _hideOnAwake = true;
    protected UIElement _rootElement;

    protected UIView(UIElement rootElement)
    {
        _rootElement = rootElement;
        Initialize();
    }

    public UIElement Root => _rootElement;

    /// <summary>Hidden means an inline display of None; a root whose display was never set is not hidden.</summary>
    public bool IsHidden => _rootElement.style.Display == DisplayStyle.None;

    // Runs inside the constructor: derived views can only use what they set up before their base part is built.
    private void Initialize()
    {
        if (_hideOnAwake) Hide();
        SetVisualElements();
        RegisterButtonCallbacks();
    }

    protected abstract void SetVisualElements();

    protected abstract void RegisterButtonCallbacks();

    public virtual void Show() => _rootElement.style.Display = DisplayStyle.Flex;

    public virtual void Hide() => _rootElement.style.Display = DisplayStyle.None;

    public virtual void Dispose() { }

    public void ShowWithAnimation()
    {
        var root = _rootElement;
        root.style.Opacity = 0f;
        root.style.Scale = new Vector2(ShownFromScale, ShownFromScale);
        root.style.Display = DisplayStyle.Flex;
        root.AnimateOpacity(1f, FadeMilliseconds);
        root.AnimateScale(BounceScale, BounceMilliseconds, onComplete: () => root.AnimateScale(1f, BounceMilliseconds));
    }

    public void HideWithAnimation()
    {
        var root = _rootElement;
        root.style.Opacity = 1f;
        root.style.Scale = Vector2.One;
        root.style.Display = DisplayStyle.Flex;
        root.AnimateOpacity(0f, FadeMilliseconds);
        // The root stays in the layout, transparent, until the bounce is over.
        root.AnimateScale(BounceScale, BounceMilliseconds, onComplete: () => root.style.Display = DisplayStyle.None);
    }
}
