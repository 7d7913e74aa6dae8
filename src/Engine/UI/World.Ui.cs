using Engine.UI;

namespace Engine;

public sealed partial class World
{
    private UIPanel _ui;

    /// <summary>The screen's UI; made on first use (a document, a transition), and stepped every frame from then on.</summary>
    public UIPanel Ui => _ui ??= new UIPanel(this);

    /// <summary>The panel if anything has asked for it; the pointer goes straight to the scene otherwise.</summary>
    internal UIPanel UiIfMade => _ui;

    /// <summary>The frame's UI step: after deferred destroys, on real time, so it runs at time scale 0 too.</summary>
    private void RunUi() => _ui?.Update(Time.UnscaledDeltaTime);
}
