using System.Numerics;
using Engine;
using Events;
using UI;

namespace Characters.StationaryGunHolders.BaseSystem;

/// <summary>The main base's hit reaction: a punch of its model and the attacked and died messages, in place of particles and a bar.</summary>
public class MainBaseVisualEffects : CharacterVisualEffects
{
    private readonly FeedbackPlayer _feedback;
    private readonly GameObject _model;
    private bool _saidFeedbackIsMissing;
    // The message carries nothing, so one serves every hit: a crowd at the base hits it several times a frame.
    private readonly OnBaseGotAttacked _attacked = new();

    public MainBaseVisualEffects(UIPercentageFiller healthBar, ParticleSystem onDeathVfx, Character character, CharacterAnimationController animationController,
        ParticleSystem hitVfx, FeedbackPlayer feedback, GameObject model, ParticleSystem spawnVfx)
        : base(healthBar, onDeathVfx, character, animationController, hitVfx, feedback, spawnVfx)
    {
        _feedback = feedback;
        _model = model;
    }

    public override void OnCharacterTookDamage(float newHealth, float maxHealth, DamageTypes damageType)
    {
        Tween.Kill(_model.Transform);
        _model.Transform.LocalScale = Vector3.One;
        // The messages matter more than the punch: without them a dead base would never end the run.
        if (_feedback != null) _feedback.Play();
        else if (!_saidFeedbackIsMissing)
        {
            _saidFeedbackIsMissing = true;
            Log.Warning($"{_model.Name}: the main base has no feedback player, so its hits show no punch");
        }
        _eventBus.Publish(_attacked);
        if (newHealth <= 0f) _eventBus.Publish(new OnBaseDied());
    }
}
