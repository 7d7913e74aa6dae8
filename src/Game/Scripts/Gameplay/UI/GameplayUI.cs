using Engine;
using Engine.Injection;
using Engine.UI;
using Gameplay.UI.InGameView;

namespace UI;

/// <summary>
/// The gameplay scene's UI host: it builds the HUD's views on the scene's document when it is created
/// and has the container wire them when it starts. The views go with the scene: the bus outlives
/// every run, and a view left subscribed would keep a dead scene's HUD listening.
/// </summary>
public class GameplayUI : GameBehaviour
{
    private UIDocument _document;
    private UIElement _rootElement;
    private IObjectResolver _resolver;
    private BaseHealthContainer _baseHealthContainer;
    private PerkView _perkView;
    [Serialized] private PerkViewData perkViewData = new();

    [Inject]
    public void Inject(IObjectResolver objectResolver)
    {
        _resolver = objectResolver;
    }

    /// <summary>The HUD's health bar view.</summary>
    public BaseHealthContainer BaseHealthContainer => _baseHealthContainer;

    /// <summary>The level-up card offer.</summary>
    public PerkView PerkView => _perkView;

    protected override void OnCreate()
    {
        _document = GetComponent<UIDocument>();
        _rootElement = _document.Root;
        _baseHealthContainer = new BaseHealthContainer(_rootElement.Q("Bottom"));
        _perkView = new PerkView(_rootElement.Q("PerkScreen"), perkViewData);
    }

    protected override void OnStart()
    {
        _resolver.Inject(_baseHealthContainer);
        _resolver.Inject(_perkView);
    }

    protected override void OnUpdate()
    {
        _baseHealthContainer.FillIfWaiting();
    }

    protected override void OnDestroyed()
    {
        _baseHealthContainer?.Dispose();
        _perkView?.Dispose();
    }
}
