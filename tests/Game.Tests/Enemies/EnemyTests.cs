/*
 * Runs enemies in a simulated world at 60 frames a second and checks how they walk, strike, get
 * hit, are thrown and die. A test creates its own EnemyFixture, which holds the host, the event
 * bus and the base, and spawns enemies into it. It then acts on them through bus events or
 * GetDamage, steps the host, and reads back health, the AIText label, physics flags and effect
 * objects. Bus events and damage take effect inside the call, while the label of a thrown, crushed
 * or dead enemy is read only after a step. Durations are checked as frame counts, so frames
 * stepped before RunUntil belong to the sum.
 */
using System.Numerics;
using Characters;
using Characters.Enemy;
using Content;
using Engine;
using TestSupport;
using Events;
using PropertySystem;
using UI;
using static Game.Tests.Characters.CharacterFixture;

namespace Game.Tests.Enemies;

public class EnemyTests
{
    /// <summary>
    /// Seconds in one host step. The easing test multiplies by it to predict speeds, so it has to
    /// match the step the host takes or the prediction drifts from the first frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Reads the body on the enemy's own object, as opposed to the bones' bodies that RagdollBodies
    /// finds. It is kinematic while the enemy walks and becomes dynamic during a knock-back.
    /// </summary>
    private static Rigidbody MainBody(EnemyBehaviour e) => e.GetComponent<Rigidbody>();
    private static Collider Contact(EnemyBehaviour e) => e.GetComponent<Collider>();
    /// <summary>
    /// Searches from the animator downwards, which is where the ragdoll's bones hang. Each call
    /// searches again, so flags are read from the hierarchy as it is at that moment.
    /// </summary>
    private static Rigidbody[] RagdollBodies(EnemyBehaviour e) => e.GetComponentInChildren<Animator>().GetComponentsInChildren<Rigidbody>();
    private static GameObject Child(EnemyBehaviour e, string name) => e.Transform.Find(name).GameObject;

    /// <summary>
    /// Follows one enemy from spawn to attack, then ties the base's loss of health to the attack
    /// events that name this enemy, so damage from any other source would break the sum.
    /// </summary>
    [Fact]
    public void A_melee_enemy_walks_to_the_base_and_hits_it_on_its_own_attack_events()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        Assert.Equal("Walking Towards Enemy", enemy.AIText.Text);
        Assert.True(MainBody(enemy).IsKinematic);

        f.Host.RunUntil("the enemy to attack in melee", () => enemy.AIText.Text == "Melee Attacking", EnemyFixture.WaitLimit);
        Assert.True(Vector3.Distance(enemy.Transform.Position, f.Base.Transform.Position) <= 2.0f);

        // The blows come from the attack clip's hit moment, each one the enemy's damage.
        int ownEvents = 0;
        // Filters by reference because the bus carries attack events of every character. Health is
        // read right after subscribing, with no frame between, so the count and the loss cover the
        // same blows: 3 events must mean exactly 30 health.
        f.Bus.Subscribe<OnCharacterAttacked>(m => { if (ReferenceEquals(m.AttackedCharacter, enemy)) ownEvents++; });
        float before = Health(f.Base);
        f.Host.RunFor(3f);
        Assert.True(ownEvents >= 2);
        Assert.Equal(before - 10f * ownEvents, Health(f.Base), 3);

        // Someone else's attack event is not this enemy's blow.
        before = Health(f.Base);
        // Publish runs its handlers before it returns, so an unchanged health on the next line
        // already proves the enemy ignored an event that names the base.
        f.Bus.Publish(new OnCharacterAttacked(f.Base));
        Assert.Equal(before, Health(f.Base));

        // It has turned to face the base and stands still while it attacks.
        var toBase = MathUtil.Normalized((f.Base.Transform.Position - enemy.Transform.Position) with { Y = 0 });
        Assert.True(MathUtil.Angle(enemy.Transform.Forward with { Y = 0 }, toBase) < 5f);
        var at = enemy.Transform.Position;
        f.Host.RunFor(0.5f);
        Assert.True(Vector3.Distance(at, enemy.Transform.Position) < 0.01f);
        f.Host.VerifyFailures();
    }

    /// <summary>
    /// Moves the base after the attack has begun. An enemy that turned only once, on entering the
    /// attack, would keep its first direction and fail at the first offset.
    /// </summary>
    [Fact]
    public void An_attacking_enemy_turns_again_to_face_the_base_where_it_stands_now()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee(x: 4f);
        f.Host.RunUntil("the enemy to attack in melee", () => enemy.AIText.Text == "Melee Attacking", EnemyFixture.WaitLimit);
        f.Host.RunFor(2f);

        // Within reach still, but off to the enemy's side and then behind it.
        foreach (var offset in new[] { new Vector3(0f, 0f, 1.5f), new Vector3(1.2f, 0f, 0f) })
        {
            // The offsets are 1.5 and 1.2 long, both under the 2.0 reach, so the enemy has no
            // cause to walk and must correct its facing by turning. The second lies a quarter turn
            // from the first, so each pass needs a new turn.
            f.Base.Transform.Position = enemy.Transform.Position + offset;
            f.Host.RunFor(2f);
            Assert.Equal("Melee Attacking", enemy.AIText.Text);
            var toBase = MathUtil.Normalized((f.Base.Transform.Position - enemy.Transform.Position) with { Y = 0 });
            Assert.True(MathUtil.Angle(enemy.Transform.Forward with { Y = 0 }, toBase) < 5f, $"facing the base at {offset}");
        }
        f.Host.VerifyFailures();
    }

    [Fact]
    public void Hits_on_a_crowd_and_its_swings_at_the_base_allocate_nothing_once_each_has_been_seen()
    {
        // Each try is a crowd of its own, so each counts its hits from the same health.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            // The base gets a million health so that it outlives the swings, which take 360 in the
            // twelve rounds, plus whatever the clips deal on the way.
            using var f = new EnemyFixture(baseHealth: 1_000_000f);
            var enemies = new[] { f.SpawnMelee(x: 4f), f.SpawnMelee(x: -4f), f.SpawnMelee(z: 4f, x: 0f) };
            f.Host.RunUntil("the crowd to attack the base", () => enemies.All(e => e.AIText.Text == "Melee Attacking"), EnemyFixture.WaitLimit);
            var swings = enemies.Select(e => e.GetComponentInChildren<AttackAnimationCaller>()).ToArray();
            float baseBefore = Health(f.Base);
            var enemiesBefore = enemies.Select(Health).ToArray();

            // What a blast and a swing do the first time: the punch is built, the bar's timer starts.
            void Round()
            {
                for (int i = 0; i < enemies.Length; i++)
                {
                    enemies[i].CharacterCombatManager.GetDamage(1f, DamageTypes.Normal);
                    swings[i].CallAttackEvent();
                }
            }
            // Two rounds with a frame between them run the first-time work and let it settle, so
            // the measured part sees repeats only. They still count in the totals below.
            Round();
            f.Host.Step();
            Round();

            long spent = SteadyAllocation.Measure(() =>
            {
                for (int round = 0; round < 10; round++) Round();
            });

            // Twelve rounds in all, 2 for warming and 10 measured, so each enemy has lost 12 and
            // the base 12 * 3 * 10 = 360. This proves that the measured calls did real work and
            // were not skipped.
            Assert.Equal(enemiesBefore.Select(h => h - 12f), enemies.Select(Health));
            Assert.Equal(baseBefore - 12 * enemies.Length * 10f, Health(f.Base), 1);
            f.Host.VerifyFailures();
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_crowd_spawned_in_one_frame_walks_without_a_failure_and_its_steady_frames_allocate_nothing()
    {
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var f = new EnemyFixture(baseHealth: 1_000_000f);
            // All in one frame, so the first frames ask the behaviours ahead about enemies not started yet.
            var crowd = Enumerable.Range(0, 9).Select(i => f.SpawnMelee(x: 20f + 2f * (i % 3), z: 2f * (i / 3) - 2f)).ToArray();
            // Half a second of warm-up covers starting and the first path requests. The next 30
            // frames are the ones measured.
            f.Host.Step(30);

            long spent = SteadyAllocation.Measure(() => f.Host.Step(30));

            Assert.All(crowd, e => Assert.Equal("Walking Towards Enemy", e.AIText.Text));
            f.Host.VerifyFailures();
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_first_hit_on_an_enemy_allocates_nothing_once_another_has_been_hit()
    {
        // A first hit happens once in an enemy's life: each try is a pair of enemies of its own.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var f = new EnemyFixture(baseHealth: 1_000_000f);
            var seen = f.SpawnMelee(x: 4f);
            var fresh = f.SpawnMelee(x: -4f);
            // Lets both enemies start, because CharacterCombatManager is null until then.
            f.Host.Step(3);
            // The first hit of all warms what every hit shares: the bus's path, the bar's pooled wait, the room
            // of running tweens; the fresh enemy's hit then takes the room the ended one left.
            seen.CharacterCombatManager.GetDamage(1f, DamageTypes.Normal);
            // 2.5 seconds for the first enemy's hit feedback to run out, so that its pooled wait
            // and tween room are free again when the second enemy is hit.
            f.Host.Step(150);
            float freshBefore = Health(fresh);

            long spent = SteadyAllocation.Measure(() => fresh.CharacterCombatManager.GetDamage(1f, DamageTypes.Normal));

            Assert.Equal(freshBefore - 1f, Health(fresh));
            f.Host.Step(2);
            // The scale has moved away from one, so the punch really played. Without this check a
            // hit that showed no feedback would also pass as allocating nothing.
            Assert.NotEqual(Vector3.One, fresh.GetComponent<FeedbackPlayer>().Steps[0].Target.LocalScale);
            f.Host.VerifyFailures();
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Raises the damage property to 50 after the spawn and still finds a blow of 10, so the melee
    /// attack uses the value it took at its start and not the current one.
    /// </summary>
    [Fact]
    public void Melee_damage_is_the_damage_value_at_start()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee(x: 4f);
        enemy.CharacterPropertyManager.SetPropertyTemporarily(PropertyQuery.Damage, 50f);
        f.Host.RunUntil("the enemy to attack in melee", () => enemy.AIText.Text == "Melee Attacking", EnemyFixture.WaitLimit);
        float before = Health(f.Base);
        // Publishes the attack event by hand. No frame passes between the two health readings, so
        // the clip's own blows cannot mix into the difference.
        f.Bus.Publish(new OnCharacterAttacked(enemy));
        Assert.Equal(before - 10f, Health(f.Base));
    }

    /// <summary>
    /// Follows a knock-back from the event to recovery. The flag and the main body change inside
    /// Publish, while the label, the damage and the contact collider are read one frame later.
    /// </summary>
    [Fact]
    public void A_knock_back_throws_the_enemy_for_085_seconds_then_it_walks_again()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        f.Host.Step(3);
        var start = enemy.Transform.Position;

        f.Bus.Publish(new OnEnemyKnockbacked(enemy, new Vector3(0f, 0f, 2f), EnemyTemplates.Knockback()));
        Assert.True(enemy.IsKnockbacked);
        Assert.False(MainBody(enemy).IsKinematic);
        f.Host.Step();
        Assert.Equal("Knockbacked", enemy.AIText.Text);
        Assert.Equal(EnemyTemplates.Health - 1f, Health(enemy));
        Assert.False(Contact(enemy).Enabled);

        int frames = f.Host.RunUntil("the knockback to end", () => enemy.AIText.Text != "Knockbacked", EnemyFixture.WaitLimit);
        // Entry counts its own frame: 0.85 s is 51 frames at 60 fps.
        Assert.InRange(frames, 50, 52);
        Assert.Equal("Walking Towards Enemy", enemy.AIText.Text);
        Assert.True(enemy.Transform.Position.Z - start.Z > 5f); // carried along the push, not sunk or stuck
        Assert.True(MathF.Abs(enemy.Transform.Position.Y) < 0.5f);
        Assert.True(MainBody(enemy).IsKinematic);
        Assert.True(Contact(enemy).Enabled);
        Assert.False(enemy.IsKnockbacked);
        // The knock-back costs 1 health once, on entry. The same total at the end shows that
        // flying and landing took nothing more.
        Assert.Equal(EnemyTemplates.Health - 1f, Health(enemy));

        // Reaching the base again proves that navigation works after the physics throw, which the
        // label alone would not show.
        f.Host.RunUntil("the enemy to attack in melee", () => enemy.AIText.Text == "Melee Attacking", EnemyFixture.WaitLimit);
        f.Host.VerifyFailures();
    }

    /// <summary>
    /// A crush goes through the ragdoll instead of the main body: bones turn dynamic inside
    /// Publish, then the state takes over on the next frame and switches off the animator and the
    /// contact collider.
    /// </summary>
    [Fact]
    public void A_crush_throws_the_ragdoll_apart_and_puts_the_enemy_away()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        // Assert.All passes on an empty array, so the NotEmpty check after it is what gives this
        // one and the later bone checks their meaning.
        Assert.All(RagdollBodies(enemy), b => Assert.True(b.IsKinematic));
        Assert.NotEmpty(RagdollBodies(enemy));
        int died = 0;
        f.Bus.Subscribe<OnCharacterDied>(m => { if (ReferenceEquals(m.Character, enemy)) died++; });

        f.Bus.Publish(new OnEnemyCrushed(enemy, enemy.Transform.Position + new Vector3(0.5f, 0.3f, 0f), EnemyTemplates.Ragdoll()));
        Assert.True(enemy.IsCrushed);
        Assert.All(RagdollBodies(enemy), b => Assert.False(b.IsKinematic));
        Assert.All(enemy.GetComponentInChildren<Animator>().GetComponentsInChildren<BoxCollider>(), c => Assert.True(c.Enabled));

        f.Host.Step();
        Assert.Equal("Crushed", enemy.AIText.Text);
        // Health is not held at zero. The dissolve test kills with 100 damage, so taking 500
        // leaves a negative number here.
        Assert.Equal(EnemyTemplates.Health - 500f, Health(enemy));
        Assert.Equal(1, died);
        Assert.False(enemy.GetComponentInChildren<Animator>().Enabled);
        Assert.False(Contact(enemy).Enabled);

        int frames = f.Host.RunUntil("the dead enemy to go", () => !enemy.GameObject.ActiveSelf, EnemyFixture.WaitLimit);
        // 2.0 s is 120 frames and one was stepped above, so about 119 remain.
        Assert.InRange(frames, 118, 120); // 2.0 s from entry, entry frame included
        // The engine's comparison with null is true for a destroyed object, so this tells an
        // inactive enemy from a destroyed one. The dissolve test waits on the same comparison.
        Assert.True(enemy != null); // put away, not destroyed
        Assert.Equal("Crushed", enemy.AIText.Text); // dead, but the crush mark keeps it out of the dead state
        f.Host.VerifyFailures();
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter, and C# rejects a parameter
    /// type less accessible than its method.
    /// </summary>
    public enum Blow { Knockback, Crush }

    /// <summary>
    /// Deals both blows in either order. The step between them lets the first state be entered, and
    /// the snapshot of bones and health taken then must be unchanged after the second blow.
    /// </summary>
    [Theory]
    [InlineData(Blow.Knockback, Blow.Crush, "Knockbacked")]
    [InlineData(Blow.Crush, Blow.Knockback, "Crushed")]
    public void The_first_train_blow_blocks_the_other(Blow first, Blow second, string expected)
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        Deal(f, enemy, first);
        f.Host.Step();
        var ragdollKinematic = RagdollBodies(enemy).Select(b => b.IsKinematic).ToArray();
        float health = Health(enemy);

        Deal(f, enemy, second);
        f.Host.Step();
        Assert.Equal(expected, enemy.AIText.Text);
        Assert.Equal(first == Blow.Crush, enemy.IsCrushed);
        Assert.Equal(first == Blow.Knockback, enemy.IsKnockbacked);
        Assert.Equal(ragdollKinematic, RagdollBodies(enemy).Select(b => b.IsKinematic).ToArray());
        Assert.Equal(health, Health(enemy));
    }

    /// <summary>
    /// Publishes the event for one blow on one enemy. Handlers run before it returns, so flags can
    /// be read at once, but the state label needs a step.
    /// </summary>
    private static void Deal(EnemyFixture f, EnemyBehaviour enemy, Blow blow)
    {
        if (blow == Blow.Knockback) f.Bus.Publish(new OnEnemyKnockbacked(enemy, Vector3.UnitZ, EnemyTemplates.Knockback()));
        else f.Bus.Publish(new OnEnemyCrushed(enemy, enemy.Transform.Position, EnemyTemplates.Ragdoll()));
    }

    /// <summary>
    /// Follows an ordinary death from the hit to destruction: the materials are swapped inside
    /// GetDamage, the dead state comes a frame later, the dissolve starts after a delay and the
    /// object goes at 1.5 s.
    /// </summary>
    [Fact]
    public void A_dead_enemy_dissolves_and_is_destroyed_15_seconds_after_it_falls()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        var renderers = enemy.GetComponentInChildren<Animator>().GetComponentsInChildren<Renderer>();
        // Colours are read before the killing hit because that hit replaces the materials. They
        // must come back as _BaseColor on the new ones.
        var colours = renderers.Select(r => r.Material.Color).ToArray();

        enemy.CharacterCombatManager.GetDamage(100f, DamageTypes.Normal);
        // Keeps the new materials in a local array, since they are read again after the enemy has
        // been destroyed.
        var materials = renderers.Select(r => r.Material).ToArray();
        Assert.All(materials, m =>
        {
            Assert.Equal(Material.DissolveShader, m.ShaderName);
            // Each renderer needs a material other than the shared dissolve asset. Animating the
            // asset itself would dissolve every dying enemy together.
            Assert.NotSame(f.Dissolve, m);
            Assert.Equal(0f, m.GetFloat("_Dissolve"));
        });
        Assert.Equal(colours, materials.Select(m => m.GetColor("_BaseColor")).ToArray());

        f.Host.Step();
        Assert.Equal("Dead", enemy.AIText.Text);
        Assert.False(Contact(enemy).Enabled);

        // With the frame above this makes 55 frames, about 0.92 s, and nothing has dissolved yet.
        // The next 18 frames reach about 1.22 s, when the dissolve is partly done.
        f.Host.RunFor(0.9f);
        Assert.All(materials, m => Assert.Equal(0f, m.GetFloat("_Dissolve")));
        f.Host.RunFor(0.3f);
        Assert.All(materials, m => Assert.InRange(m.GetFloat("_Dissolve"), 0.2f, 0.6f));

        int frames = f.Host.RunUntil("the enemy to be destroyed", () => enemy == null, EnemyFixture.WaitLimit);
        // Destroyed 1.5 s after the dead state was entered (90 frames, entry included; a frame more for float sums).
        Assert.InRange(1 + 54 + 18 + frames, 90, 91);
        Assert.All(materials, m => Assert.Equal(1f, m.GetFloat("_Dissolve"), 3));
        Assert.Equal(0, f.Bus.HandlerCount<OnEnemyCrushed>());
        Assert.Equal(0, f.Bus.HandlerCount<OnEnemyKnockbacked>());
        f.Host.VerifyFailures();
    }

    /// <summary>
    /// The two hits with an effect show neither the health bar nor the feedback, yet they still
    /// cost health. The normal hit at the end shows the bar and no effect.
    /// </summary>
    [Theory]
    [InlineData(DamageTypes.Fire, "FireVfx")]
    [InlineData(DamageTypes.Electric, "ElectricVfx")]
    public void Fire_and_electric_hits_show_their_effect_for_two_seconds_instead_of_the_hit_effects(DamageTypes type, string effect)
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        var vfx = Child(enemy, effect);
        var bar = enemy.GetComponentInChildren<UIPercentageFiller>(true);
        Assert.False(vfx.ActiveSelf);

        enemy.CharacterCombatManager.GetDamage(5f, type);
        Assert.True(vfx.ActiveSelf);
        Assert.False(bar.IsShown);
        Assert.False(enemy.GetComponent<FeedbackPlayer>().IsPlaying);

        f.Host.RunFor(1f);
        enemy.CharacterCombatManager.GetDamage(5f, type); // the same kind again neither restarts nor lengthens it
        int frames = f.Host.RunUntil("the status effect display to hide", () => !vfx.ActiveSelf, EnemyFixture.WaitLimit);
        // The first hit's two seconds are 120 frames and 60 had passed at the second hit, so 60
        // remain. A restarted timer would take 120 here.
        Assert.InRange(frames, 59, 61);
        Assert.Equal(EnemyTemplates.Health - 10f, Health(enemy));
        Assert.False(bar.IsShown);

        enemy.CharacterCombatManager.GetDamage(5f, DamageTypes.Normal);
        Assert.True(bar.IsShown);
        Assert.False(vfx.ActiveSelf);
    }

    [Fact]
    public void Another_kind_of_hit_swaps_the_effect_and_a_normal_hit_leaves_it_showing()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        var fire = Child(enemy, "FireVfx");
        var electric = Child(enemy, "ElectricVfx");

        enemy.CharacterCombatManager.GetDamage(1f, DamageTypes.Electric);
        f.Host.RunFor(1f);
        enemy.CharacterCombatManager.GetDamage(1f, DamageTypes.Fire);
        Assert.False(electric.ActiveSelf);
        Assert.True(fire.ActiveSelf);
        enemy.CharacterCombatManager.GetDamage(1f, DamageTypes.Normal);
        Assert.True(fire.ActiveSelf);

        // The electric display's period ends first and hides whatever is showing.
        int frames = f.Host.RunUntil("the fire display to hide", () => !fire.ActiveSelf, EnemyFixture.WaitLimit);
        // The electric hit came at 0 s and the fire hit at 1 s, and the display hides at 2 s. The
        // fire effect is therefore seen for about one second, not two.
        Assert.InRange(frames, 59, 61);
    }

    /// <summary>
    /// Checks the easing frame by frame: each step closes 2/60, or a thirtieth, of the gap that is
    /// left, so the speed nears the target quickly at first and then ever more slowly.
    /// </summary>
    [Fact]
    public void The_agents_speed_eases_towards_the_speed_property()
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        var agent = enemy.GetComponent<NavMeshAgent>();
        Assert.Equal(EnemyTemplates.Speed, agent.Speed, 4);

        enemy.CharacterPropertyManager.SetPropertyTemporarily(PropertyQuery.Speed, 1.5f);
        float speed = agent.Speed;
        for (int i = 0; i < 3; i++)
        {
            f.Host.Step();
            float expected = speed + (1.5f - speed) * (Frame * 2f);
            Assert.Equal(expected, agent.Speed, 4);
            speed = expected;
        }
        // After 300 more frames the gap has shrunk by (29/30)^300, to less than a ten-thousandth
        // of its size, so two decimals are enough.
        f.Host.RunFor(5f);
        Assert.Equal(1.5f, agent.Speed, 2);
    }

    public enum Ending { Crushed, Dead }

    /// <summary>
    /// Stops game time part-way through each ending. Ten seconds of host time must not move the
    /// timer, which then continues from where it stood.
    /// </summary>
    [Theory]
    [InlineData(Ending.Crushed)]
    [InlineData(Ending.Dead)]
    public void The_ending_timers_stand_still_while_game_time_is_stopped(Ending ending)
    {
        using var f = new EnemyFixture();
        var enemy = f.SpawnMelee();
        if (ending == Ending.Crushed) Deal(f, enemy, Blow.Crush);
        else enemy.CharacterCombatManager.GetDamage(100f, DamageTypes.Normal);
        f.Host.Step(30);

        f.Host.World.Time.TimeScale = 0f;
        f.Host.RunFor(10f);
        Assert.True(enemy != null && enemy.GameObject.ActiveSelf);

        f.Host.World.Time.TimeScale = 1f;
        int frames = f.Host.RunUntil("the enemy to go", () => enemy == null || !enemy.GameObject.ActiveSelf, EnemyFixture.WaitLimit);
        // 30 frames were used before the stop, so about 90 are left of the crush's 120 and about
        // 60 of the death's 90. The range allows for small sums and the entry frame.
        Assert.InRange(frames, (ending == Ending.Crushed ? 120 : 90) - 32, (ending == Ending.Crushed ? 120 : 90) - 29);
    }

    /// <summary>
    /// Each enemy adds one handler per event type, so the counts go from 2 to 1 when one is
    /// destroyed. A handler left behind would go on reacting for a dead object.
    /// </summary>
    [Fact]
    public void The_ragdoll_controller_stops_listening_when_its_enemy_is_destroyed()
    {
        using var f = new EnemyFixture();
        var first = f.SpawnMelee();
        var second = f.SpawnMelee(z: 5f);
        Assert.Equal(2, f.Bus.HandlerCount<OnEnemyCrushed>());
        Assert.Equal(2, f.Bus.HandlerCount<OnEnemyKnockbacked>());

        EngineObject.Destroy(first.GameObject);
        // Destroy takes effect in the course of a frame, so the counts are read after a step.
        f.Host.Step();
        Assert.Equal(1, f.Bus.HandlerCount<OnEnemyCrushed>());
        Assert.Equal(1, f.Bus.HandlerCount<OnEnemyKnockbacked>());

        // The one left still reacts.
        Deal(f, second, Blow.Knockback);
        Assert.True(second.IsKnockbacked);
    }

    /// <summary>
    /// The ranged enemy comes within 2.0 of the base, the distance at which a melee enemy attacks,
    /// but has found no target. Its attack event must then pass without a shot or a failure.
    /// </summary>
    [Fact]
    public void A_ranged_enemy_without_a_target_holds_fire_and_keeps_walking()
    {
        using var f = new EnemyFixture();
        var enemy = f.Spawn(EnemyTemplates.Ranged(), new Vector3(6f, 0f, 0f));
        Assert.IsType<RangedWeapon>(enemy.GetComponentInChildren<RangedWeapon>());
        f.Host.RunUntil("the ranged enemy to reach the base", () => Vector3.Distance(enemy.Transform.Position, f.Base.Transform.Position) <= 2.0f, EnemyFixture.WaitLimit);
        f.Host.Step();
        f.Bus.Publish(new OnCharacterAttacked(enemy)); // no target was ever found: nothing to shoot
        Assert.Equal("Walking Towards Enemy", enemy.AIText.Text); // the ranged attack writes no label
        f.Host.VerifyFailures();
    }
}
