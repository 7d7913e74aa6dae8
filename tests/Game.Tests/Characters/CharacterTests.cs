/*
 * Checks a character's life from its start step through hits, slowing and target search to its
 * death, and the messages it publishes on the way. Each test makes its own CharacterFixture,
 * spawns characters from templates and acts on them through their combat manager or the event bus.
 * A spawned character gets its combat manager and properties only at the next frame, so tests that
 * hit or search must step the host first. Effects of a hit are read straight after the call, while
 * timed ones, such as the health bar hiding or the speed recovering, need the host to run.
 */
using System.Numerics;
using Characters;
using Content;
using Engine;
using TestSupport;
using Engine.Injection;
using Events;
using Factions;
using PropertySystem;
using UI;
using WeaponSystem.Managers;

namespace Game.Tests.Characters;

/// <summary>Hands out the real container's answers while writing down what was injected, in order.</summary>
internal sealed class RecordingResolver : IObjectResolver
{
    private readonly IObjectResolver _inner;
    public readonly List<Type> Injected = new();
    public RecordingResolver(IObjectResolver inner) => _inner = inner;
    public IObjectResolver Parent => _inner.Parent;
    public object Resolve(Type type) => _inner.Resolve(type);
    public bool TryResolve(Type type, out object instance) => _inner.TryResolve(type, out instance);
    /// <summary>
    /// The type is noted before the inner call, so the list gives the order in which injections
    /// began, even if one injects another through this resolver.
    /// </summary>
    public void Inject(object instance) { Injected.Add(instance.GetType()); _inner.Inject(instance); }
    /// <summary>
    /// This goes straight to the inner resolver, so whatever that injects into the object's
    /// components is not written down.
    /// </summary>
    public void InjectGameObject(GameObject gameObject) => _inner.InjectGameObject(gameObject);
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform parent) => _inner.Instantiate(template, position, rotation, parent);
    /// <summary>
    /// The wrapped resolver belongs to whoever passed it in, so it is left alone.
    /// </summary>
    public void Dispose() { }
}

public class CharacterTests
{
    [Fact]
    public void Start_step_injects_companions_in_order_and_plays_the_spawn_particles()
    {
        using var f = new CharacterFixture();
        var character = f.Spawn(f.Template(), Vector3.Zero);
        Assert.NotNull(character.CharacterPropertyManager);
        Assert.NotNull(character.CharacterVisualEffects);
        Assert.Null(character.CharacterCombatManager); // made when it starts
        Assert.Null(character.CharacterPropertyManager.GetProperty(PropertyQuery.Health)); // no property before the start step

        var recording = new RecordingResolver(f.Resolver);
        // The swap has to come after Spawn, which injects the real resolver, and before the step,
        // in which the character injects its companions. The field is looked up by name: after a
        // rename GetField returns null and this line throws.
        typeof(Character).GetField("Resolver", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(character, recording);
        f.Host.Step();

        Assert.Equal(new[] { typeof(CharacterPropertyManager), typeof(CharacterCombatManager), typeof(CharacterSpeedController), typeof(CharacterWeaponManager), typeof(CharacterVisualEffects) },
            recording.Injected);
        Assert.Equal(100f, character.CharacterPropertyManager.GetProperty(PropertyQuery.Health).TemporaryValue);
        Assert.True(Find<ParticleSystem>(character, "SpawnVfx").IsPlaying);
        Assert.False(character.IsCharacterDead);
    }

    [Fact]
    public void Lethal_hit_runs_property_death_effects_death_message_then_hit_effects_inside_one_call()
    {
        using var f = new CharacterFixture();
        // Health 60 against a hit of 60 lands on exactly 0, the edge between alive and dead.
        var character = f.SpawnStarted(Vector3.Zero, properties: CharacterFixture.Properties(health: 60f));
        var death = Find<ParticleSystem>(character, "DeathVfx");
        var hit = Find<ParticleSystem>(character, "HitVfx");
        var feedback = character.GetComponent<FeedbackPlayer>();
        var journal = new List<string>();
        f.Bus.Subscribe<OnPropertyUpgraded>(m => journal.Add($"property {m.PropertyQuery}"));
        // The handler runs inside GetDamage, so what it writes down is the state at the moment of
        // the message: the death burst is already detached and playing, the hit burst and feedback
        // have not begun.
        f.Bus.Subscribe<OnCharacterDied>(m =>
        {
            journal.Add("died");
            journal.Add($"death vfx playing={death.IsPlaying} detached={death.Transform.Parent == null}");
            journal.Add($"hit vfx playing={hit.IsPlaying} feedback={feedback.IsPlaying}");
            Assert.Same(character, m.Character);
        });

        character.CharacterCombatManager.GetDamage(60f, DamageTypes.Normal);

        Assert.Equal(new[]
        {
            "property Health",
            "died",
            "death vfx playing=True detached=True",
            "hit vfx playing=False feedback=False",
        }, journal);
        // By the time the call returns the hit effects have started too, which together with the
        // journal fixes their place after the death message.
        Assert.True(hit.IsPlaying);
        Assert.True(feedback.IsPlaying);
        Assert.True(character.IsCharacterDead); // exactly 0 counts as dead
        Assert.False(character.GetComponentInChildren<UIPercentageFiller>(true).IsShown);

        character.CharacterCombatManager.GetDamage(1f, DamageTypes.Normal);
        Assert.Equal(2, journal.Count(j => j == "died")); // a hit on the dead dies again

        // The burst survives this because it was detached at death. Still a child, it would go
        // with the character.
        EngineObject.Destroy(character.GameObject);
        f.Host.Step();
        Assert.True(death != null); // the death particles outlive the character
        Assert.True(death.IsPlaying);

        // ...but not their own last particle: every death would otherwise leave one more object for good.
        float lasts = death.Main.Duration + death.Main.StartLifetime.Max;
        f.Host.RunFor(lasts + 0.1f);
        // The variable still holds its reference, so this can be true only because a destroyed
        // engine object compares equal to null.
        Assert.True(death == null, "the burst goes once its last particle is out");
    }

    [Theory]
    [InlineData(80f, 50f, 62f)]   // 62.5 rounds to the even 62
    [InlineData(3f, 1f, 33f)]
    [InlineData(100f, 0f, -1f)]   // damage 0 still plays the hit and sets the bar
    public void Health_bar_shows_the_rounded_percent_of_a_non_lethal_hit(float maxHealth, float healthAfter, float expectedPercent)
    {
        using var f = new CharacterFixture();
        var character = f.SpawnStarted(Vector3.Zero, properties: CharacterFixture.Properties(health: maxHealth, maxHealth: maxHealth));
        int published = 0;
        // Subscribing after the start step keeps anything published while starting out of the
        // count.
        f.Bus.Subscribe<OnPropertyUpgraded>(_ => published++);
        // An expected percent of -1 marks the row without damage, whose healthAfter is ignored:
        // the hit is 100 - 100 = 0. The first row hits for 80 - 50 = 30.
        character.CharacterCombatManager.GetDamage(maxHealth - (expectedPercent < 0 ? maxHealth : healthAfter), DamageTypes.Fire);
        var bar = character.GetComponentInChildren<UIPercentageFiller>(true);
        Assert.Equal(1, published);
        Assert.True(bar.IsShown);
        // The bar takes the rounded percent, not the raw ratio: 50 of 80 must give 0.62, and four
        // decimals are enough to tell that from 0.625. The row without damage expects a full bar.
        Assert.Equal((expectedPercent < 0 ? 100f : expectedPercent) / 100f, bar.FillAmount, 4);
        Assert.True(character.GetComponent<FeedbackPlayer>().IsPlaying);
    }

    // A hit within the hit burst leaves the burst alone, but plays again whatever burst below it has ended.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_while_the_hit_burst_plays_plays_again_only_its_ended_child_bursts(bool withChild)
    {
        using var f = new CharacterFixture();
        // Health 1000 keeps both hits of 1 far from lethal, so no death effects mix in.
        var character = f.SpawnStarted(Vector3.Zero, properties: CharacterFixture.Properties(health: 1000f, maxHealth: 1000f));
        var burst = character.GetComponentsInChildren<ParticleSystem>(true).Single(p => p.Name == "HitVfx");
        var child = withChild ? new GameObject("HitSparks", burst.Transform).AddComponent<ParticleSystem>() : null;
        void Hit() => character.CharacterCombatManager.GetDamage(1f, DamageTypes.Normal);

        Hit();
        f.Host.Step(3);
        Assert.True(burst.IsPlaying);
        // Only the child is ended, so the second hit meets a playing parent with a finished burst
        // below it.
        child?.Stop();
        int before = burst.ParticleCount;
        Hit();

        Assert.True(burst.IsPlaying);
        if (withChild) Assert.True(child.IsPlaying);
        f.Host.Step();
        // A restarted burst would send out its particles again and raise the count over the one
        // taken before the second hit.
        Assert.True(burst.ParticleCount <= before); // no second burst of particles
    }

    [Fact]
    public void Health_bar_stays_two_seconds_from_the_first_hit_of_a_series()
    {
        using var f = new CharacterFixture();
        var character = f.SpawnStarted(Vector3.Zero);
        var bar = character.GetComponentInChildren<UIPercentageFiller>(true);
        var shown = new List<(double, bool)>();
        void Hit() => character.CharacterCombatManager.GetDamage(5f, DamageTypes.Normal);
        double start = f.Host.World.Time.Time;
        Hit();
        for (int frame = 1; frame <= 300; frame++)
        {
            // The step comes first, then the hit, then the sample, so the sample of a frame with a
            // hit already shows what that hit did.
            f.Host.Step();
            double t = f.Host.World.Time.Time - start;
            if (frame == 60) Hit();   // 1 s: updates the value, does not extend
            if (frame == 150) Hit();  // 2.5 s: shows again until 4.5 s
            shown.Add((t, bar.IsShown));
        }
        // Takes the first sample at or after the given time. The small tolerance keeps rounding in
        // the summed frame times from skipping to the next frame.
        bool At(double seconds) => shown.First(s => s.Item1 >= seconds - 1e-6).Item2;
        Assert.True(At(1.9));
        // Had the hit at 1 s extended the showing, the bar would stay until 3 s and this would
        // fail.
        Assert.False(At(2.05));
        Assert.True(At(2.6));
        Assert.True(At(4.4));
        Assert.False(At(4.6));
        // Three hits of 5 leave 85 of 100, so the hit that did not extend the showing still
        // counted in the value.
        Assert.Equal(0.85f, bar.FillAmount, 4);
    }

    [Fact]
    public void Find_nearest_enemy_takes_the_closest_live_character_of_the_other_side()
    {
        using var f = new CharacterFixture();
        var holder = f.SpawnStarted(Vector3.Zero, Faction.Player);
        Assert.Null(holder.CharacterCombatManager.FindNearestEnemy()); // only its own collider
        Assert.Null(holder.CharacterCombatManager.LastFoundEnemy);

        var far = f.SpawnStarted(new Vector3(8, 0, 0));
        var near = f.SpawnStarted(new Vector3(0, 0, 4));
        // This one and the one before both stand 4 away, so only the order in which the query
        // returns them decides.
        var tieLater = f.SpawnStarted(new Vector3(-4, 0, 0));
        f.SpawnStarted(new Vector3(2, 0, 0), Faction.Player); // own side
        f.SpawnStarted(new Vector3(30, 0, 0)); // out of range
        Assert.Same(near, holder.CharacterCombatManager.FindNearestEnemy()); // equal distance: first in query order

        near.CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal);
        Assert.Same(tieLater, holder.CharacterCombatManager.FindNearestEnemy());
        // That leaves, of those placed in range, the friend at 2 and the one already killed, and
        // neither may be picked. A search that meets colliders but no target also clears the last
        // result, unlike one that meets nothing at all.
        foreach (var c in new[] { far, tieLater }) c.GameObject.SetActive(false);
        Assert.Null(holder.CharacterCombatManager.FindNearestEnemy()); // own collider only: cleared
        Assert.Null(holder.CharacterCombatManager.LastFoundEnemy);
    }

    // Crowds laid on a grid round the holder, so many stand at exactly the same distance; some are dead and
    // some on the holder's side, the nearest of them too. Seeds vary which ones; a crowd mostly of the holder's
    // own side has the search pass many of them, near and far, before it meets its first enemy.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    public void Find_nearest_enemy_in_a_crowd_picks_what_a_plain_scan_of_every_candidate_picks(int seed, int friendsInFive)
    {
        using var f = new CharacterFixture();
        var holder = f.SpawnStarted(Vector3.Zero, Faction.Player);
        var random = new RandomSource(seed);
        var enemyTemplate = f.Template();
        var friendTemplate = f.Template(Faction.Player);
        var crowd = new List<Character>();
        // The grid gives 80 characters, and its corners lie about 8.5 away (6 on each axis), so
        // the whole crowd is within the search radius of 10.
        for (int x = -4; x <= 4; x++)
        for (int z = -4; z <= 4; z++)
        {
            if (x == 0 && z == 0) continue;
            // The draw is 0 to 4, so friendsInFive of 1 makes about a fifth of the crowd friends,
            // and 3 about three fifths.
            var template = random.Range(0, 5) < friendsInFive ? friendTemplate : enemyTemplate;
            crowd.Add(f.Spawn(template, new Vector3(x * 1.5f, 0f, z * 1.5f)));
        }
        // One step starts the whole crowd. Before it they have no combat manager to take the hits
        // below.
        f.Host.Step();

        for (int round = 0; round < 6; round++)
        {
            // The plain scan runs before the search and on the same state, so both see the same
            // characters alive.
            var expected = PlainScanForNearestEnemy(holder);
            Assert.NotNull(expected);
            Assert.Same(expected, holder.CharacterCombatManager.FindNearestEnemy());
            // The one found falls, and with it a few others, before the next search.
            expected.CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal);
            // The draws may repeat or fall on friends or on the dead, so a round adds at most four
            // further deaths.
            for (int k = 0; k < 4; k++) crowd[random.Range(0, crowd.Count)].CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal);
        }
    }

    // Every candidate's character looked up, filtered, then measured: the first strictly nearest wins.
    private static Character PlainScanForNearestEnemy(Character holder)
    {
        var origin = holder.Transform.Position;
        var found = new List<Collider>();
        // Ties are settled by the order of this query, so its radius, mask and trigger setting
        // have to match those of the real search for the two to agree.
        Physics.OverlapSphere(origin, 10f, found, CombatPhysics.AiLayerMask, CombatPhysics.Triggers);
        Character nearest = null;
        float best = float.MaxValue;
        foreach (var collider in found)
        {
            var candidate = collider.GetComponent<Character>();
            // The holder is in the query result as well and drops out here, being of its own
            // faction.
            if (candidate == null || candidate.Faction == holder.Faction || candidate.IsCharacterDead) continue;
            float distance = Vector3.Distance(origin, candidate.Transform.Position);
            // The strict comparison keeps the first of several at equal distance. With <= the last
            // would win and the grid's many ties would disagree.
            if (distance < best)
            {
                nearest = candidate;
                best = distance;
            }
        }
        return nearest;
    }

    [Fact]
    public void Find_nearest_enemy_keeps_the_last_result_when_the_sphere_is_empty()
    {
        using var f = new CharacterFixture();
        var holder = f.SpawnStarted(Vector3.Zero, Faction.Player);
        var enemy = f.SpawnStarted(new Vector3(3, 0, 0));
        Assert.Same(enemy, holder.CharacterCombatManager.FindNearestEnemy());
        enemy.CharacterCombatManager.GetDamage(500f, DamageTypes.Normal);
        holder.GameObject.SetActive(false); // now no collider at all is around the origin
        enemy.GameObject.SetActive(false);
        Assert.Null(holder.CharacterCombatManager.FindNearestEnemy());
        // The remembered enemy is dead and switched off by now, yet it stays: an empty query
        // leaves the last result untouched, so LastFoundEnemy can differ from what the search
        // returned.
        Assert.Same(enemy, holder.CharacterCombatManager.LastFoundEnemy);
    }

    [Fact]
    public void Melee_hits_slow_once_and_recover_after_the_recovery_time_of_the_first()
    {
        using var f = new CharacterFixture();
        // The divider of 2 turns the speed of 4 into 2. A second, stacked slowdown would show as
        // 1.
        var data = CharacterTemplate.Data("Slowed").Set("OnAttackedSpeedDivider", 2f);
        var template = CharacterTemplate.Build<Character>("Slowed", CharacterLook.Enemy, data, CharacterFixture.Properties(speed: 4f), Faction.Enemy);
        var character = f.Spawn(template, Vector3.Zero);
        f.Host.Step();
        float Speed() => character.CharacterPropertyManager.GetProperty(PropertyQuery.Speed).TemporaryValue;
        var other = f.SpawnStarted(new Vector3(5, 0, 0));

        f.Bus.Publish(new OnEnemyBeingAttacked(other, Vector3.Zero)); // someone else's hit
        Assert.Equal(4f, Speed());
        f.Bus.Publish(new OnEnemyBeingAttacked(character, Vector3.Zero));
        Assert.Equal(2f, Speed());
        f.Host.RunFor(1f);
        f.Bus.Publish(new OnEnemyBeingAttacked(character, Vector3.Zero)); // no stacking, no extension
        Assert.Equal(2f, Speed());
        f.Host.World.Time.TimeScale = 0f;
        // Ten seconds at time scale 0 add nothing to the recovery, which must therefore run on
        // game time.
        f.Host.RunFor(10f);
        Assert.Equal(2f, Speed());
        f.Host.World.Time.TimeScale = 1f;
        // Game time since the first hit is now 1 + 1.9 = 2.9 s, and the next run takes it to 3.1
        // s. Recovery falls between the two, whereas counting from the second hit would put it a
        // second later.
        f.Host.RunFor(1.9f);
        Assert.Equal(2f, Speed());
        f.Host.RunFor(0.2f);
        Assert.Equal(4f, Speed());
    }

    [Fact]
    public void Spawn_faction_is_overwritten_and_attack_caller_names_its_character()
    {
        // A character's first swing happens once: each try spawns a character of its own.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var f = new CharacterFixture();
            var character = f.Spawn(f.Template(Faction.Player), Vector3.Zero);
            // The template says Player, and the new faction must hold at once, as the host is not
            // stepped in this test.
            character.InitializeOnSpawn(Faction.Enemy);
            Assert.Equal(Faction.Enemy, character.Faction);

            Character attacker = null;
            f.Bus.Subscribe<OnCharacterAttacked>(m => attacker = m.AttackedCharacter);
            // The first swing of a crowd reaching the base together: its message was made with the attacker.
            var caller = character.GetComponentInChildren<AttackAnimationCaller>();
            // The delegate and the subscriber are made before Measure is entered, and the handler
            // only sets a local, so neither adds to what the swing itself allocates.
            long spent = SteadyAllocation.Measure(caller.CallAttackEvent);
            Assert.Same(character, attacker);
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Attack_caller_without_a_character_above_logs_its_error()
    {
        using var f = new CharacterFixture();
        var sink = new CapturingLogSink();
        f.Host.World.Logger.Sink = sink;
        // The sink is in place before the component is added, and no frame is run, so the error
        // must be logged while AddComponent is at work.
        new GameObject("stray").AddComponent<AttackAnimationCaller>();
        Assert.Equal(1, sink.Count("AttackAnimationCaller requires a Character component on the same GameObject."));
    }

    /// <summary>
    /// Inactive objects are searched too, and Single throws unless exactly one component bears the
    /// name. The cast goes through object because C# has no direct conversion from an unconstrained
    /// class parameter T to Component.
    /// </summary>
    internal static T Find<T>(Character character, string name) where T : class
        => character.GetComponentsInChildren<T>(true).Single(c => ((Component)(object)c).Name == name);
}
