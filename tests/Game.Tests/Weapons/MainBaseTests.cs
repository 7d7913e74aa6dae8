/*
 * Checks the main base as something that gets hit and as the target that flame and arc holders
 * share. The fixture puts a registered base and a scoped target provider into a child scope of the
 * character fixture's resolver, and holders spawned through it are injected from that scope, which
 * is how they come to see the same provider. The damage tests record bus messages in a journal to
 * pin their order, and the holder test follows one shared target from being found to dying.
 */
using System.Numerics;
using Characters;
using Characters.BaseSystem;
using Content;
using Engine;
using Engine.Injection;
using EventBusses;
using Events;
using Game.Tests.Characters;
using PropertySystem;
using WeaponSystem.AmmoSystem;

namespace Game.Tests.Weapons;

/// <summary>A gameplay-like scope: the main base registered, the target provider one per scope.</summary>
internal sealed class BaseFixture : IDisposable
{
    public readonly CharacterFixture Characters = new();
    public readonly MainBase Base;
    public readonly IObjectResolver Scope;

    /// <summary>
    /// The order matters: the feedback player is removed from the template before the base is
    /// cloned, the base exists before it is registered, and the scope is built before the first
    /// frame runs.
    /// </summary>
    public BaseFixture(float baseHealth = 100f, bool withFeedback = true)
    {
        var template = GunHolderTemplates.Build<MainBase>("MainBase", WeaponTemplates.PlainGun(), GunHolderTemplates.HolderProperties(health: baseHealth));
        // Immediate, because a removal left until the end of the frame would still let the clone
        // below copy the component.
        if (!withFeedback) EngineObject.DestroyImmediate(template.GetComponent<FeedbackPlayer>());
        Base = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var builder = new ContainerBuilder();
        builder.RegisterComponent(Base);
        // Scoped gives one provider per scope, so holders injected from the same scope share its
        // current target.
        builder.Register<MainBaseGetterAsATarget>(Lifetime.Scoped);
        Scope = builder.Build(Characters.Resolver);
        Characters.Host.Step();
    }

    public EventBus Bus => Characters.Bus;

    /// <summary>
    /// Injects before the holder's first frame and does not step, so a test can spawn several
    /// holders and have them start together on its next step.
    /// </summary>
    public T SpawnHolder<T>(T template, Vector3 at) where T : Character
    {
        var holder = EngineObject.Instantiate(template, at, Quaternion.Identity);
        Scope.InjectGameObject(holder.GameObject);
        return holder;
    }

    public void Dispose() => Characters.Dispose();
}

public class MainBaseTests
{
    [Fact]
    public void A_base_built_without_its_feedback_player_still_dies_and_ends_the_run_with_one_warning()
    {
        using var f = new BaseFixture(withFeedback: false);
        var log = new CapturingLogSink();
        // Installed after the fixture is built, so that only what the hits log is counted.
        f.Characters.Host.World.Logger.Sink = log;
        var journal = new List<string>();
        f.Bus.Subscribe<OnBaseGotAttacked>(_ => journal.Add("attacked"));
        f.Bus.Subscribe<OnBaseDied>(_ => journal.Add("base died"));

        // The first hit leaves 70 of 100 health and the second takes more than that, so the death
        // is told once, after the second "attacked". Two hits must still give only one warning.
        f.Base.CharacterCombatManager.GetDamage(30f, DamageTypes.Normal);
        f.Base.CharacterCombatManager.GetDamage(100f, DamageTypes.Normal);

        Assert.Equal(new[] { "attacked", "attacked", "base died" }, journal);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("has no feedback player"));
    }

    /// <summary>
    /// The rows cover a plain hit, a hit of zero that is told all the same, damage equal to the
    /// health left, which kills, and a hit on a base already at zero, which dies from it.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, new[] { "property Health", "attacked" })]
    [InlineData(100f, 0f, new[] { "property Health", "attacked" })]
    [InlineData(100f, 100f, new[] { "property Health", "died", "attacked", "base died" })]
    [InlineData(0f, 5f, new[] { "property Health", "died", "attacked", "base died" })]
    public void Hits_on_the_base_are_told_in_order(float health, float damage, string[] expected)
    {
        using var f = new BaseFixture();
        // Set before the subscriptions, so nothing this change may publish gets into the journal.
        f.Base.CharacterPropertyManager.SetPropertyTemporarily(PropertyQuery.Health, health);
        var journal = new List<string>();
        f.Bus.Subscribe<OnPropertyUpgraded>(m => journal.Add($"property {m.PropertyQuery}"));
        f.Bus.Subscribe<OnCharacterDied>(_ => journal.Add("died"));
        f.Bus.Subscribe<OnBaseGotAttacked>(_ => journal.Add("attacked"));
        f.Bus.Subscribe<OnBaseDied>(_ => journal.Add("base died"));

        f.Base.CharacterCombatManager.GetDamage(damage, DamageTypes.Normal);

        Assert.Equal(expected, journal);
        Assert.True(f.Base.GetComponent<FeedbackPlayer>().IsPlaying);
        Assert.False(f.Base.GetComponentInChildren<UI.UIPercentageFiller>(true).IsShown); // the HUD shows the base's health
        Assert.False(Find(f.Base, "HitVfx").IsPlaying);
    }

    [Fact]
    public void A_hit_during_the_feedback_snaps_the_model_back_first()
    {
        using var f = new BaseFixture();
        var model = f.Base.GetComponentInChildren<Animator>().Transform;
        f.Base.CharacterCombatManager.GetDamage(1f, DamageTypes.Normal);
        f.Characters.Host.Step(5);
        // Proves that the feedback has moved the scale away from one; otherwise the snap counted
        // below would show nothing.
        Assert.NotEqual(Vector3.One, model.LocalScale);
        int scaleSnaps = 0;
        // The scale is compared inside the handler, so it counts only if the model is back at
        // exactly one by the time the message goes out, not some frames later.
        f.Bus.Subscribe<OnBaseGotAttacked>(_ => { if (model.LocalScale == Vector3.One) scaleSnaps++; });
        f.Base.CharacterCombatManager.GetDamage(1f, DamageTypes.Normal);
        Assert.Equal(1, scaleSnaps);
    }

    [Fact]
    public void Flame_and_arc_holders_share_one_provider_whose_target_is_the_base()
    {
        using var f = new BaseFixture();
        var flame = f.SpawnHolder(GunHolderTemplates.Build<FlameThrowerCharacter>("Flame", WeaponTemplates.PlainGun()), new Vector3(4, 0, 0));
        var arc = f.SpawnHolder(GunHolderTemplates.Build<ElectricArcCharacter>("Arc", WeaponTemplates.PlainGun()), new Vector3(-4, 0, 0));
        var provider = f.Scope.Resolve<MainBaseGetterAsATarget>();
        Assert.Null(provider.CurrentTarget);

        f.Characters.Host.Step(); // both start; the flame holder's first search sets the base as everyone's target
        Assert.Same(f.Base, provider.CurrentTarget);
        Assert.Equal("Searching (FLAME)", flame.AIText.Text);
        Assert.Equal("Attacking (ELECTRIC)", arc.AIText.Text); // ticked after the flame holder: the shared target was already there
        // The flame holder set the target during its search and needs this second tick to show its
        // attacking state.
        f.Characters.Host.Step();
        Assert.Equal("Attacking (FLAME)", flame.AIText.Text);
        Assert.Equal("Attacking (ELECTRIC)", arc.AIText.Text);

        var arcGun = arc.GetComponentInChildren<RangedWeapon>();
        var flameGun = flame.GetComponentInChildren<RangedWeapon>();
        float flameYaw = MathUtil.ToEuler(flameGun.Transform.Rotation).Y;
        f.Characters.Host.Step(30);
        Assert.Equal(flameYaw, MathUtil.ToEuler(flameGun.Transform.Rotation).Y, 3); // the flame holder never turns
        var toBase = MathUtil.Normalized(f.Base.Transform.Position - arcGun.Transform.Position);
        // Height is dropped from both directions because only yaw is turned. The gun stops turning
        // within five degrees of its target, so that much error may remain.
        Assert.True(MathUtil.Angle(arcGun.Transform.Forward with { Y = 0 }, toBase with { Y = 0 }) <= 5.01f);

        // Their shots go at the base, and only on their own attack events.
        int waiting = arcGun.PooledCount;
        f.Bus.Publish(new OnCharacterAttacked(flame));
        Assert.Equal(waiting, arcGun.PooledCount);
        f.Bus.Publish(new OnCharacterAttacked(arc));
        Assert.Equal(waiting - 1, arcGun.PooledCount);

        // Far above the base's 100 health, so one hit kills it and the provider's target stops
        // being valid.
        f.Base.CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal);
        Assert.True(f.Base.IsCharacterDead);
        Assert.False(provider.HasValidTarget);
        f.Characters.Host.Step();
        f.Characters.Host.VerifyFailures();
        // The arc holder shows the same text as the flame holder while searching, so "(FLAME)" is
        // expected here.
        Assert.Equal("Searching (FLAME)", arc.AIText.Text);
        waiting = arcGun.PooledCount;
        f.Bus.Publish(new OnCharacterAttacked(arc));
        // With the base dead, even the arc holder's own attack event takes no shot from the pool.
        Assert.Equal(waiting, arcGun.PooledCount);
    }

    private static ParticleSystem Find(Character c, string name) => CharacterTests.Find<ParticleSystem>(c, name);
}
