using System.Globalization;
using System.Numerics;
using Characters.BaseSystem;
using Engine.Injection;
using Engine.UI;
using EventBusses;
using Events;
using PropertySystem;
using Utils.UIComponents.UIToolkit;

namespace UI;

/// <summary>The HUD's bar of the main base's health, with its current and maximum health as whole numbers.</summary>
public class BaseHealthContainer : UIView
{
    private Label _healthMax;
    private Label _currentHealth;
    private UIElement _slider;
    private IEventBus _eventBus;
    private CharacterPropertyManager _mainBasePropertyManager;
    private MainBase _mainBase;
    private bool _waitingForTheBase;
    private int _shownHealth;
    private string _shownHealthText;
    private int _shownMaximum;
    private string _shownMaximumText;

    public BaseHealthContainer(UIElement rootElement) : base(rootElement)
    {
    }

    protected override void SetVisualElements()
    {
        _healthMax = Root.Q<Label>("MaxHealth");
        _currentHealth = Root.Q<Label>("CurrentHealth");
        _slider = Root.Q("SliderFill");
        Show();
    }

    protected override void RegisterButtonCallbacks()
    {
    }

    [Inject]
    public void Inject(IEventBus eventBus, MainBase mainBase)
    {
        _eventBus = eventBus;
        _mainBase = mainBase;
        _mainBasePropertyManager = mainBase.CharacterPropertyManager;
        _eventBus.Subscribe<OnBaseGotAttacked>(OnBaseGotAttacked);
        _waitingForTheBase = true;
        FillIfWaiting();
    }

    /// <summary>
    /// Fills the bar once the base can be read. Its properties exist from its start step on, and the
    /// HUD may be wired earlier in the same start phase: then the gameplay UI's next per-frame step,
    /// which comes after every start of the frame and before any hit can land, fills it.
    /// </summary>
    public void FillIfWaiting()
    {
        if (!_waitingForTheBase || _mainBase == null || !_mainBase.HasStarted) return;
        _waitingForTheBase = false;
        OnBaseGotAttacked(null);
    }

    private void OnBaseGotAttacked(OnBaseGotAttacked eventData)
    {
        float health = _mainBasePropertyManager.GetProperty(PropertyQuery.Health).TemporaryValue;
        float maximum = _mainBasePropertyManager.GetProperty(PropertyQuery.MaxHealth).TemporaryValue;
        // A base without maximum health has no share to show: the bar stands empty.
        float fraction = maximum > 0f ? Math.Clamp(health / maximum, 0f, 1f) : 0f;
        _slider.style.Scale = new Vector2(fraction, 1f);
        ShowNumber(_currentHealth, (int)health, ref _shownHealth, ref _shownHealthText);
        ShowNumber(_healthMax, (int)maximum, ref _shownMaximum, ref _shownMaximumText);
    }

    // Every hit on the base lands here, most of them leaving a number as it was: its text is made only when it changes.
    private static void ShowNumber(Label label, int value, ref int shown, ref string shownText)
    {
        if (shownText != null && shown == value && ReferenceEquals(label.Text, shownText)) return;
        shown = value;
        shownText = value.ToString(CultureInfo.InvariantCulture);
        label.Text = shownText;
    }

    public override void Dispose()
    {
        _eventBus?.Unsubscribe<OnBaseGotAttacked>(OnBaseGotAttacked);
        _eventBus = null;
    }
}
