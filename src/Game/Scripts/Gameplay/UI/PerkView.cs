using System.Numerics;
using System.Runtime.ExceptionServices;
using Engine;
using Engine.Injection;
using Engine.UI;
using EventBusses;
using Events;
using Perks.PerkActions;
using QuellonTamplate.UIParticle;
using Utils.UIComponents.UIToolkit;

namespace Gameplay.UI.InGameView;

/// <summary>The perk card's markup, cloned once per card of an offer.</summary>
[Serializable]
public class PerkViewData
{
    public UITemplate PerkAsset;
}

/// <summary>
/// The level-up offer: one card per offered perk grows in, then game time stops until the player picks a
/// card; the picked card spins, the screen fades away, a burst plays over the card and the perk acts.
/// The view is the one place that stops game time, so it alone must make sure time always comes back:
/// cards answer only once time has stopped, a pick is never stalled by a later offer, and a view that
/// goes with its scene hands the next run a running clock.
/// </summary>
public class PerkView : UIView
{
    private const float FlipScale = 1.3f;
    private const float FlipSeconds = 0.3f;
    private const float BeforeParticleSeconds = 0.2f;
    // The selection burst's own length in the scene's particle data; the element is put away after it,
    // so it never shows a texture the burst has given back.
    private const float ParticleSeconds = 1f;

    private UIElement _perksHolder;
    private readonly List<UIElement> _createdPerks = new();
    private PerkViewData _perkViewData;
    private UIParticleVisualElement _particleVisualElement;
    private IObjectResolver _objectResolver;
    private IEventBus _eventBus;

    private readonly CancellationTokenSource _lifetime = new();
    // Each offer gets the next token: the intro and the cards of an offer that has been replaced find
    // their token stale and do nothing more.
    private int _offerToken;
    private bool _pickable;
    private bool _selecting;
    private bool _stoppedTime;
    private OnLevelUpgraded _waitingOffer;
    private bool _disposed;
    private Rect _pickedCardBound;

    public PerkView(UIElement root, PerkViewData perkViewData) : base(root)
    {
        _perkViewData = perkViewData;
    }

    /// <summary>The card element of each card of the last offer, in card order.</summary>
    public IReadOnlyList<UIElement> CreatedPerks => _createdPerks;

    /// <summary>The cards are on screen, game time stands still and a click picks one.</summary>
    public bool IsWaitingForPick => _pickable;

    public UIParticleVisualElement ParticleElement => _particleVisualElement;

    protected override void SetVisualElements()
    {
        _perksHolder = Root.Q("PerksHolder");
        _particleVisualElement = Root.Q<UIParticleVisualElement>();
        if (_particleVisualElement == null) return;
        _particleVisualElement.style.Display = DisplayStyle.None;
        // The burst plays over the picked card after the screen has faded out of the layout, and an
        // element inside the screen would leave with it: it stands beside the screen instead.
        var screenParent = Root.parent;
        if (screenParent != null) screenParent.Add(_particleVisualElement);
    }

    protected override void RegisterButtonCallbacks()
    {
    }

    public override void Show() => ShowWithAnimation();

    public override void Hide() => HideWithAnimation();

    [Inject]
    public void Inject(IObjectResolver objectResolver, IEventBus eventBus)
    {
        _objectResolver = objectResolver;
        _eventBus = eventBus;
        _eventBus.Subscribe<OnLevelUpgraded>(CreatePerks);
        if (_particleVisualElement == null) return;
        // A scene without a particle manager plays its picks without the burst.
        if (_objectResolver.TryResolve<UIParticleManager>(out _)) _objectResolver.Inject(_particleVisualElement);
        else Log.Warning("No UI particle manager in this scene: a picked card shows no burst");
    }

    public void CreatePerks(OnLevelUpgraded eventData)
    {
        if (_disposed) return;
        if (eventData?.PerkActions == null || eventData.PerkActions.Count == 0)
        {
            Log.Warning("A level-up offered no perks; no cards are shown and the game goes on");
            return;
        }
        if (_selecting)
        {
            // A pick is on its way and counts game time: this offer comes up once the picked perk has acted.
            _waitingOffer = eventData;
            return;
        }
        if (_stoppedTime)
        {
            // The cards it replaces stopped time, and this offer's intro counts game time before it stops it again.
            Time.TimeScale = 1f;
            _stoppedTime = false;
        }
        _pickable = false;
        int token = ++_offerToken;

        if (_particleVisualElement != null) _particleVisualElement.style.Display = DisplayStyle.None;
        ClearCreatedPerks();
        foreach (var perk in eventData.PerkActions)
        {
            var clone = _perkViewData.PerkAsset.CloneTree();
            clone.PickingMode = PickingMode.Ignore;
            clone.AddClass("perk--container");
            var look = perk.PerkUIInfo;
            var name = clone.Q<Label>("PerkNameLabel");
            if (look != null) name.style.Color = look.NameColor;
            name.Text = perk.PerkName;
            clone.Q<Label>("PerkInfoLabel").Text = look != null ? look.Highlight(perk.Description) : perk.Description;
            clone.Q("Icon").style.BackgroundImage = Background.FromSprite(perk.Icon);
            clone.Q("Container").style.BackgroundImage = Background.FromSprite(look?.Background);
            var card = clone.Q("PerkVertical");
            var chosen = perk;
            card.RegisterCallback<ClickEvent>(evt =>
            {
                if (!_pickable || token != _offerToken) return;
                OnPerkSelected(evt, chosen).Forget();
            });
            _perksHolder.Add(clone);
            _createdPerks.Add(card);
        }
        Show();
        PerksAnimation(token).Forget();
    }

    private async Task OnPerkSelected(ClickEvent evt, PerkAction perkAction)
    {
        _pickable = false;
        _selecting = true;
        foreach (var card in _createdPerks)
        {
            card.PickingMode = PickingMode.Ignore;
            card.RemoveClass("perk");
            card.AddClass("perkNotHover");
        }
        var target = evt.currentTarget;
        _pickedCardBound = target.worldBound;
        Time.TimeScale = 1f;
        _stoppedTime = false;

        // Whatever goes wrong with the show, the pick stands: the perk acts and a waiting offer comes up.
        ExceptionDispatchInfo failure = null;
        try
        {
            await FlipAnimation(target, FlipSeconds);
            await GameTasks.Delay(BeforeParticleSeconds, _lifetime.Token);
            PlayParticle(target);
        }
        catch (OperationCanceledException)
        {
            return; // the scene is going: its trains are gone too
        }
        catch (Exception ex)
        {
            failure = ExceptionDispatchInfo.Capture(ex);
        }
        finally
        {
            _selecting = false;
        }

        int token = _offerToken;
        try
        {
            perkAction.Execute();
        }
        finally
        {
            PutParticleAwayLater(token).Forget();
            var waiting = _waitingOffer;
            _waitingOffer = null;
            if (waiting != null) CreatePerks(waiting);
        }
        failure?.Throw();
    }

    private async Task FlipAnimation(UIElement element, float duration)
    {
        var kept = element.style.Scale ?? element.Computed.Scale;
        float t = 0f;
        element.AnimateScale(FlipScale, 200, Ease.OutBounce);
        await GameTasks.Delay(210, _lifetime.Token);
        while (t < duration)
        {
            t += Time.DeltaTime;
            element.style.Scale = new Vector2(MathF.Cos(t / duration * 2f * MathF.PI) * FlipScale, FlipScale);
            await GameTasks.NextFrame(_lifetime.Token);
        }
        element.AnimateScale(1f, 200, Ease.OutBounce);
        element.style.Scale = kept;
        await GameTasks.Delay(200, _lifetime.Token);
        Hide();
    }

    private async Task PerksAnimation(int token)
    {
        foreach (var card in _createdPerks) card.style.Scale = new Vector2(0.3f, 0.3f);
        await GameTasks.NextFrame(_lifetime.Token);
        for (int i = 0; i < _createdPerks.Count; i++)
        {
            if (token != _offerToken) return;
            var card = _createdPerks[i];
            card.AnimateScale(1.2f, 300, onComplete: () => card.AnimateScale(1f, 100));
            await GameTasks.Delay(50, _lifetime.Token);
        }
        if (token != _offerToken) return;
        Time.TimeScale = 0f;
        _stoppedTime = true;
        // Nothing may take the screen away while it waits: a click is the only way on.
        if (IsHidden) base.Show();
        _pickable = true;
    }

    private void PlayParticle(UIElement target)
    {
        var particle = _particleVisualElement;
        if (particle == null || particle.parent == null) return;
        particle.style.Display = DisplayStyle.Flex;
        particle.BringToFront();
        // By now the screen's fade has usually taken the card out of the layout: the burst goes where
        // the player saw the card.
        var card = target.worldBound;
        if (!(card.Width > 0f && card.Height > 0f)) card = _pickedCardBound;
        var p = particle.parent.WorldToLocal(card.Position);
        var (pw, ph) = SizeBeforeLayout(particle);
        float tw = card.Width, th = card.Height;
        // Centred on the card: the card's corner plus half of what the card has more than the particle.
        particle.style.Position = PositionType.Absolute;
        particle.style.Left = p.X + (tw - pw) * 0.5f;
        particle.style.Top = p.Y + (th - ph) * 0.5f;
    }

    /// <summary>
    /// A hidden element has no laid-out size yet, and laying it out now would start its burst at the old
    /// place and again at the new one; its style sheet's fixed size is what the coming layout will give.
    /// </summary>
    private static (float Width, float Height) SizeBeforeLayout(UIElement element)
    {
        float w = element.worldBound.Width, h = element.worldBound.Height;
        if (w > 0f && h > 0f) return (w, h);
        var computed = element.Computed;
        float sw = computed.Width.Unit == LengthUnit.Pixel ? computed.Width.Value : 0f;
        float sh = computed.Height.Unit == LengthUnit.Pixel ? computed.Height.Value : 0f;
        return (sw, sh);
    }

    private async Task PutParticleAwayLater(int token)
    {
        if (_particleVisualElement == null) return;
        await GameTasks.Delay(ParticleSeconds, _lifetime.Token);
        if (token == _offerToken) _particleVisualElement.style.Display = DisplayStyle.None;
    }

    private void ClearCreatedPerks()
    {
        foreach (var card in _createdPerks) card.parent?.RemoveFromHierarchy();
        _createdPerks.Clear();
    }

    public override void Dispose()
    {
        base.Dispose();
        if (_disposed) return;
        _disposed = true;
        _eventBus?.Unsubscribe<OnLevelUpgraded>(CreatePerks);
        _eventBus = null;
        _lifetime.Cancel();
        _pickable = false;
        _waitingOffer = null;
        // Time scale outlives the scene: a run ended while the cards waited must not start the next one frozen.
        if (_stoppedTime && World.Current != null) Time.TimeScale = 1f;
        _stoppedTime = false;
    }
}
