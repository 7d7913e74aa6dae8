using System.Runtime.CompilerServices;
using Engine;
using Engine.Injection;
using EventBusses;
using UI;

namespace Characters;

/// <summary>What a hit, a death and a spawn look like: feedback, particles and the health bar.</summary>
public class CharacterVisualEffects
{
    private const float HealthBarShowTime = 2.0f;

    private readonly CharacterAnimationController _animationController;
    private readonly Character _character;
    private readonly FeedbackPlayer _feedback;
    private readonly ParticleSystem _spawnVfx;
    private readonly UIPercentageFiller _healthBar;
    private readonly ParticleSystem _hitVfx;
    private readonly ParticleSystem _onDeathVfx;
    protected IEventBus _eventBus;
    private bool _isHealthStillRunning;
    // The hit burst's own live list of children, held so that a hit need not walk to it through the burst's
    // object and transform: most hits of a crowded fight only ask whether the burst has any.
    private readonly IReadOnlyList<Transform> _hitVfxChildren;

    public CharacterVisualEffects(UIPercentageFiller healthBar, ParticleSystem onDeathVfx, Character character,
        CharacterAnimationController animationController, ParticleSystem hitVfx, FeedbackPlayer feedback, ParticleSystem spawnVfx)
    {
        _healthBar = healthBar;
        _onDeathVfx = onDeathVfx;
        _character = character;
        _animationController = animationController;
        _hitVfx = hitVfx;
        _feedback = feedback;
        _spawnVfx = spawnVfx;
        _hitVfxChildren = hitVfx != null ? hitVfx.Transform.Children : null;
    }

    [Inject]
    private void Inject(IEventBus eventBus)
    {
        _eventBus = eventBus;
    }

    public virtual void OnCharacterTookDamage(float newHealth, float maxHealth, DamageTypes damageType)
    {
        // Every character template carries a feedback player; one built without it simply shows no punch.
        if (_feedback != null) _feedback.Play();
        if (_hitVfx != null && !BurstsOnAlready()) _hitVfx.Play();
        if (newHealth <= 0f || _healthBar == null) return;

        int percent = MathUtil.RoundToInt(newHealth / maxHealth * 100f);
        _healthBar.SetUIPercentage(percent);
        if (!_isHealthStillRunning) ShowHealthBarForAWhile().Forget();
    }

    /// <summary>
    /// Asks the processor ahead for what a hit shows: with <paramref name="partsIn"/> false the punch, the hit
    /// burst and the bar themselves, with it true (those already fetched) what their hit reads behind them.
    /// </summary>
    /// <summary>About how many bytes of the object a hit reads: its parts, down to the health bar's flag.</summary>
    public const int HitReadBytes = 96;

    public void PrefetchHit(bool partsIn)
    {
        if (!partsIn)
        {
            CacheHints.PrefetchObject(_feedback, FeedbackPlayer.PlayReadBytes);
            CacheHints.PrefetchObject(_hitVfx, ParticleSystem.FetchedBytes);
            CacheHints.Prefetch(_hitVfxChildren);
            CacheHints.PrefetchObject(_healthBar, UIPercentageFiller.FillReadBytes);
            return;
        }
        // Plain reference tests: asking whether they were destroyed would read them.
        if (_feedback is not null) _feedback.PrefetchPlay();
        if (_healthBar is not null) _healthBar.PrefetchFill();
    }

    // Playing a burst that is still playing, with no bursts of its own below it, changes nothing; the hits
    // of a crowded fight land mostly within the burst of an earlier one, and asking is cheaper than playing.
    private bool BurstsOnAlready() => _hitVfx.IsPlaying && _hitVfxChildren.Count == 0;

    /// <summary>A character shows its health bar once at a time: the wait for it is made with the character, not at the first hit in a crowded fight.</summary>
    public static void ReserveWaits() => GameTasks.Reserve(typeof(CharacterVisualEffects), nameof(ShowHealthBarForAWhile));

    public static void ReleaseWaits() => GameTasks.Release(typeof(CharacterVisualEffects), nameof(ShowHealthBarForAWhile));

    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask ShowHealthBarForAWhile()
    {
        _isHealthStillRunning = true;
        _healthBar.DisableOrEnableObjectsVisibility(true);
        await GameTasks.Delay(HealthBarShowTime);
        _isHealthStillRunning = false;
        if (_healthBar != null) _healthBar.DisableOrEnableObjectsVisibility(false);
    }

    public virtual Task OnCharacterDied()
    {
        if (_healthBar != null) _healthBar.DisableOrEnableObjectsVisibility(false);
        if (_onDeathVfx != null)
        {
            // Loose in the world, the particles outlive the character's deactivation or destruction.
            _onDeathVfx.Transform.DetachFromParent();
            _onDeathVfx.Play();
            // Every death leaves its own burst behind; once the last particle is out it goes too.
            var main = _onDeathVfx.Main;
            if (!main.Looping) EngineObject.Destroy(_onDeathVfx.GameObject, main.Duration + main.StartLifetime.Max);
        }
        return Task.CompletedTask;
    }

    public virtual void OnCharacterSpawnedVisualEffects()
    {
        if (_spawnVfx != null) _spawnVfx.Play();
    }
}
