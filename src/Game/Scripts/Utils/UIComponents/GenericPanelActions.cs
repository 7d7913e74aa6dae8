using Engine;

namespace CommonComponents;

/// <summary>
/// The shape of a panel controller: a panel that can be brought up and a way to shut every panel at once.
/// The panel and its events are left to the derived panel to use as it sees fit.
/// </summary>
public abstract class GenericPanelActions : GameBehaviour
{
    [Serialized] protected Transform mainPanel;
    [Serialized] protected GameEvent onPanelEnabled;
    [Serialized] protected GameEvent onPanelDisabled;

    public abstract void PanelSystemEnabled();

    public abstract void CloseAllPanels();
}
