/*
 * Follows shots from the gun's pool to their landing, and weapons from spawning to the death of
 * their holder. A shot leaves the pool, becomes a child of its target, deals its damage on
 * arrival, switches off and is pooled again while still a child, so destroying a target also
 * touches ammunition. The tests read this from pool counts, active objects, target health and log
 * entries. Others cover the damage a weapon takes on at spawn, its bus subscriptions and outline
 * colour, and the arc an arrow flies.
 */
using System.Numerics;
using Characters;
using Content;
using Engine;
using Events;
using Factions;
using Game.Tests.Characters;
using PropertySystem;
using WeaponSystem;
using WeaponSystem.AmmoSystem;
using WeaponSystem.Managers;

namespace Game.Tests.Weapons;

public class RangedWeaponTests
{
    /// <summary>A holder with a gun, and a target well outside its search radius, so only the test fires.</summary>
    private static (StationaryGunHolderCharacter Holder, RangedWeapon Gun, Character Target, CapturingLogSink Log) Armed(CharacterFixture f, float targetDistance = 15f)
    {
        // In place before the gun is spawned, so its log entries are captured from the start.
        var log = new CapturingLogSink();
        f.Host.World.Logger.Sink = log;
        var holder = (StationaryGunHolderCharacter)f.Spawn(GunHolderTemplates.PlainGunner(), Vector3.Zero);
        // Health of 10000 outlasts the shots these tests fire at 25 damage each, so the target
        // does not die halfway through a count.
        var target = f.Spawn(f.Template(properties: CharacterFixture.Properties(health: 10000f)), new Vector3(targetDistance, 0, 0));
        f.Host.Step();
        return (holder, holder.GetComponentInChildren<RangedWeapon>(), target, log);
    }

    [Fact]
    public void Pool_grows_by_five_when_empty_and_reuses_the_longest_waiting_shot_first()
    {
        using var f = new CharacterFixture();
        var (_, gun, target, log) = Armed(f);
        Assert.Equal(10, gun.PooledCount);
        for (int i = 0; i < 10; i++) gun.Shoot(target);
        Assert.Equal(0, gun.PooledCount);
        Assert.Equal(0, log.Count("Pool expanded"));
        // The eleventh shot finds the pool empty: five are added, each with its own log entry, and
        // one leaves at once, so four remain.
        gun.Shoot(target);
        Assert.Equal(5, log.Count("Pool expanded"));
        Assert.Equal(4, gun.PooledCount);

        var flying = EngineObject.FindObjectsByType<DirectAmmo>().ToList();
        // This search skips inactive objects, so it counts the eleven shots in the air and not the
        // four waiting.
        Assert.Equal(11, flying.Count);
        // Eleven landed shots and the four that never flew make 15.
        f.Host.RunUntil("all 15 shots to land and come back to the pool", () => gun.PooledCount == 15, 600);
        var next = EngineObject.FindObjectsByType<DirectAmmo>(includeInactive: true).Where(a => !a.GameObject.ActiveSelf).ToList();
        gun.Shoot(target);
        var reused = EngineObject.FindObjectsByType<DirectAmmo>().Single();
        // Membership in the list taken before firing shows that the gun reused a waiting shot and
        // did not make a new one.
        Assert.Contains(reused, next);
        // Eleven hits of 25 leave 9725; the twelfth shot has only just been fired and has not
        // landed.
        Assert.Equal(10000f - 11 * 25f, target.CharacterPropertyManager.GetProperty(PropertyQuery.Health).TemporaryValue);
    }

    [Fact]
    public void Waiting_shots_go_with_their_weapon_and_shots_in_flight_stay_off()
    {
        using var f = new CharacterFixture();
        var (holder, gun, target, _) = Armed(f);
        gun.Shoot(target);
        // Waiting shots are inactive, so they are found only with includeInactive and then told
        // from the flying one by ActiveSelf.
        var waiting = FindAmmo().Where(a => !a.GameObject.ActiveSelf).ToList();
        Assert.Equal(9, waiting.Count);

        f.Bus.Publish(new OnCharacterDied(holder));
        f.Host.Step();
        // The variable still holds its reference; the engine's equality makes a destroyed object
        // compare equal to null, which Assert.Null would not see.
        Assert.True(gun == null);
        Assert.All(waiting, a => Assert.True(a == null, "a waiting shot outlived its weapon"));
        // The shot that was flying lands and switches off, with no pool to go back to.
        f.Host.RunUntil("the flying shot to land", () => FindAmmo().All(a => !a.GameObject.ActiveSelf), 600);
        f.Host.VerifyFailures();

        static AmmoBase[] FindAmmo() => EngineObject.FindObjectsByType<AmmoBase>(includeInactive: true);
    }

    [Theory]
    // where the first shot is when its target is destroyed
    [InlineData("landed and back in the pool")]
    [InlineData("still in flight")]
    public void A_target_destroyed_with_a_homing_shot_on_it_costs_the_gun_no_ammunition(string shot)
    {
        using var f = new CharacterFixture();
        var (_, gun, target, log) = Armed(f, targetDistance: 12f);
        var doomed = f.SpawnStarted(new Vector3(0, 0, 12));
        // One shot goes to the doomed enemy and nine to the lasting target, which empties the pool
        // of ten.
        for (int i = 0; i < 10; i++) gun.Shoot(i == 0 ? doomed : target);
        if (shot == "landed and back in the pool")
            f.Host.RunUntil("all 10 shots to come back to the pool", () => gun.PooledCount == 10, 600);
        // A shot stays a child of its target even after it has landed and been pooled, so
        // destroying the enemy can take a pooled shot with it, not just one in flight.
        EngineObject.Destroy(doomed.GameObject);
        f.Host.Step();
        // Nine is the count to wait for, since the shot that was on the destroyed enemy may not
        // come back.
        f.Host.RunUntil("the shots that survived to come back to the pool", () => gun.PooledCount >= 9, 600);

        // Ten shots must be available again. The assertions below rule out the two ways a lost one
        // would show: a null taken from the pool, or an expansion to fill the gap.
        for (int i = 0; i < 10; i++) gun.Shoot(target);

        Assert.Equal(0, log.Count("Ammo is null"));
        Assert.Equal(0, log.Count("Pool expanded"));
        Assert.Equal(10, EngineObject.FindObjectsByType<DirectAmmo>().Count());
        Assert.Equal(0, gun.PooledCount);
        f.Host.RunUntil("every shot to come back to the pool", () => gun.PooledCount == 10, 600);
    }

    [Fact]
    public void Direct_shot_takes_distance_over_speed_and_rides_on_its_target()
    {
        using var f = new CharacterFixture();
        var (holder, gun, target, _) = Armed(f);
        // Made by hand, not taken from the pool, so its speed of 5, its damage of 7 and its
        // starting point are known.
        var ammo = EngineObject.Instantiate(WeaponTemplates.HomingBullet(5f), new Vector3(20, 0, 0), Quaternion.Identity);
        ammo.SetOwnerAndColor(gun, Color.White);
        ammo.Initialize(holder.CharacterCombatManager, 7f);
        target.Transform.Position = new Vector3(30, 0, 0); // 10 from the shot, far from the holder's search
        ammo.FireAt(target);
        Assert.Same(target.Transform, ammo.Transform.Parent);
        float health = target.CharacterPropertyManager.GetProperty(PropertyQuery.Health).TemporaryValue;
        // Ten units at speed 5 take 2 s: at 1.98 s the health must be untouched, and the 0.05 s
        // run further down carries the flight past its end.
        f.Host.RunFor(1.98f);
        Assert.Equal(health, target.CharacterPropertyManager.GetProperty(PropertyQuery.Health).TemporaryValue);
        target.Transform.Position = new Vector3(30, 0, 3); // it follows: it rides in the target's space
        f.Host.RunFor(0.05f);
        Assert.Equal(health - 7f, target.CharacterPropertyManager.GetProperty(PropertyQuery.Health).TemporaryValue);
        Assert.False(ammo.GameObject.ActiveSelf);
        Assert.Same(target.Transform, ammo.Transform.Parent); // stays a child
        // The gun's own ten were never fired; the eleventh is this shot, which joined the pool
        // because the gun was set as its owner.
        Assert.Equal(11, gun.PooledCount);
    }

    // Homing shots ride on their target as its children, a dozen at once on one enemy of a crowded fight:
    // a character is made with room for them, so a volley on an enemy never shot before makes nothing.
    [Fact]
    public void A_volley_riding_on_an_enemy_never_shot_before_allocates_nothing()
    {
        using var f = new CharacterFixture();
        var (_, gun, warmTarget, _) = Armed(f);
        // Two enemies, one for each measured window, on opposite sides and as far from the holder
        // as the first target.
        var fresh = new[] { new Vector3(0, 0, 15), new Vector3(0, 0, -15) }
            .Select(at => f.Spawn(f.Template(properties: CharacterFixture.Properties(health: 10000f)), at)).ToArray();
        f.Host.Step();
        var volley = new List<AmmoBase>();
        // Created once here, so that waiting for a volley does not make a new delegate inside the
        // measured window.
        Func<bool> landed = () => volley.TrueForAll(s => !s.GameObject.ActiveSelf);
        void Volley(Character target, int shots)
        {
            volley.Clear();
            for (int i = 0; i < shots; i++)
            {
                gun.Shoot(target);
                // A shot just fired is the last child of its target, which identifies it without a
                // search that would allocate.
                volley.Add(target.Transform.GetChild(target.Transform.ChildCount - 1).GetComponent<AmmoBase>());
            }
            f.Host.RunUntil("the volley to land", landed, 120);
        }
        // The whole pool (ten, then five more) flies once first: each shot's own move is made by then.
        Volley(warmTarget, 15);
        // Room for more than the twelve shots of a measured volley, so this list cannot grow while
        // allocation is counted.
        volley.Capacity = 32;
        // Taken from the warm-up, so the health checks below rest on measured damage and not on a
        // figure repeated here.
        float perShot = (10000f - CharacterFixture.Health(warmTarget)) / 15f;
        Assert.True(perShot > 0f);

        int window = 0;
        // The index moves on with each call, so both windows hit an enemy never shot before;
        // firing twice at one enemy would measure a list of children that had already grown.
        long allocated = TestSupport.SteadyAllocation.LeastOfTwo(() => Volley(fresh[window++], 12));

        Assert.Equal(0, allocated);
        Assert.All(fresh, c => Assert.Equal(10000f - 12 * perShot, CharacterFixture.Health(c)));
        // The last volley lies on its enemy still, landed; the first one's shots flew on in it.
        Assert.Equal(12, fresh[1].GetComponentsInChildren<DirectAmmo>(includeInactive: true).Length);
    }

    [Fact]
    public void Homing_shot_without_a_target_stays_where_it_was_placed()
    {
        using var f = new CharacterFixture();
        var (_, gun, _, _) = Armed(f);
        // A null target still takes a shot from the pool, which is why nine are left at the end,
        // but the shot gets no parent and does not move.
        gun.Shoot(null);
        var shot = EngineObject.FindObjectsByType<DirectAmmo>().Single();
        var placed = shot.Transform.Position;
        f.Host.RunFor(3f);
        Assert.True(shot.GameObject.ActiveSelf);
        Assert.Null(shot.Transform.Parent);
        Assert.Equal(placed, shot.Transform.Position);
        Assert.Equal(9, gun.PooledCount);
    }
}

public class WeaponManagerTests
{
    [Fact]
    public void Weapon_spawns_at_the_field_with_the_damage_of_the_moment_and_goes_with_its_character()
    {
        using var f = new CharacterFixture();
        var holder = f.Spawn(GunHolderTemplates.PlainGunner(properties: GunHolderTemplates.HolderProperties(damage: 12f)), Vector3.Zero);
        // Turned before the weapon is spawned, so the zero local rotation below shows that the
        // weapon follows its field and not the world's axes.
        holder.Transform.Rotation = MathUtil.Euler(0, 70, 0);
        f.Host.Step();
        var gun = holder.GetComponentInChildren<RangedWeapon>();
        var field = gun.Transform.Parent;
        Assert.Equal("WeaponField", field.Name);
        Assert.True(gun.Transform.LocalPosition.Length() < 1e-5f);
        Assert.True(MathUtil.Angle(gun.Transform.LocalRotation, Quaternion.Identity) < 1e-3f);
        Assert.Equal(12f, (float)SceneData.Get(gun, "<Damage>k__BackingField"));
        holder.CharacterPropertyManager.SetPropertyTemporarily(PropertyQuery.Damage, 50f);
        // The weapon took its damage when it was spawned; raising the holder's property to 50 does
        // not reach it.
        Assert.Equal(12f, (float)SceneData.Get(gun, "<Damage>k__BackingField"));

        var other = f.SpawnStarted(new Vector3(30, 0, 0));
        // Death messages go to every listener on the bus, so the weapon must tell its own holder's
        // death from another's.
        f.Bus.Publish(new OnCharacterDied(other));
        f.Host.Step();
        Assert.True(gun != null);

        var weaponObject = gun.GameObject;
        f.Bus.Publish(new OnCharacterDied(holder));
        // Sent twice before a frame has run: a repeated death must end in the same state as a
        // single one.
        f.Bus.Publish(new OnCharacterDied(holder));
        f.Host.Step();
        Assert.True(gun == null);
        Assert.True(weaponObject != null); // only the component goes
        Assert.True(((CharacterWeaponManager)SceneData.Get(holder, "CharacterWeaponManager")).SpawnedWeapon == null);
    }

    [Fact]
    public void Destroyed_characters_let_go_of_the_bus()
    {
        using var f = new CharacterFixture();
        int Handlers() => Game.Tests.Initialization.BootedGame.HandlerCount(f.Bus);
        int before = Handlers();
        var characters = Enumerable.Range(0, 5).Select(i => f.SpawnStarted(new Vector3(i * 3, 0, 0))).ToList();
        // Five characters with two subscriptions each add ten handlers.
        Assert.Equal(before + 10, Handlers()); // speed controller and weapon manager each
        foreach (var c in characters) EngineObject.Destroy(c.GameObject);
        // Destroy takes effect with the frame, so the handlers are counted only after a step.
        f.Host.Step();
        Assert.Equal(before, Handlers());
    }

    [Fact]
    public void Weapon_takes_the_outline_of_its_own_assets_upgrade_only_while_enabled()
    {
        using var f = new CharacterFixture();
        var holder = f.Spawn(GunHolderTemplates.PlainGunner(), Vector3.Zero);
        f.Host.Step();
        var gun = holder.GetComponentInChildren<RangedWeapon>();
        var stage = DataAsset.Create<WeaponStagesSO>().Set("OutlineColor", Color.Red);
        var otherAsset = DataAsset.Create<WeaponSystem.RangedWeapons.RangedWeaponSO>();
        // The upgrade names another weapon's asset, so the gun keeps its default colour; the next
        // one names the gun's own asset and is taken.
        f.Bus.Publish(new OnWeaponUpgraded(stage, 1, 1, 1f, 1, otherAsset));
        Assert.Equal(default, gun.CurrentColor);
        f.Bus.Publish(new OnWeaponUpgraded(stage, 1, 1, 1f, 1, gun.ObjectUIIdentifierSo));
        Assert.Equal(Color.Red, gun.CurrentColor);
        gun.Enabled = false;
        gun.Enabled = true;
        f.Bus.Publish(new OnWeaponUpgraded(DataAsset.Create<WeaponStagesSO>().Set("OutlineColor", Color.Blue), 1, 1, 1f, 1, gun.ObjectUIIdentifierSo));
        // Switching the gun off ends its listening, and switching it on again does not bring it
        // back: the blue upgrade names the right asset, yet red stays.
        Assert.Equal(Color.Red, gun.CurrentColor);
    }
}

public class ArrowAmmoTests
{
    [Fact]
    public void Arrow_arcs_over_the_straight_line_and_turns_its_head_from_start_to_apex_to_end()
    {
        using var f = new CharacterFixture();
        var holder = f.SpawnStarted(new Vector3(-40, 0, 0), Factions.Faction.Player);
        var target = f.SpawnStarted(new Vector3(40, 0, 0), properties: CharacterFixture.Properties(health: 100f));
        var arrow = EngineObject.Instantiate(WeaponTemplates.Arrow(speed: 4f), target.Transform.Position + new Vector3(-4, 0, 0), Quaternion.Identity);
        arrow.Initialize(holder.CharacterCombatManager, 9f);
        var head = arrow.Transform.GetChild(0);

        arrow.FireAt(target); // D = 4, H = max(0.5, 0.8) = 0.8, one second of flight; the first step is taken at once
        float peak = 0f, headAtHalf = float.NaN, headAtStart = MathUtil.ToEuler(head.LocalRotation).Z;
        // The flight lasts 60 frames, so 61 passes see it to its end; the loop stops sooner if the
        // arrow has switched off.
        for (int frame = 0; frame < 61 && arrow.GameObject.ActiveSelf; frame++)
        {
            peak = MathF.Max(peak, arrow.Transform.LocalPosition.Y);
            // In the target's space X runs from -4 to 0, so -2 is halfway. The arrow moves 4 / 60
            // = 0.067 a frame, and a tolerance just over half of that is sure to catch a frame
            // near the middle.
            if (MathF.Abs(arrow.Transform.LocalPosition.X + 2f) < 0.034f) headAtHalf = MathUtil.ToEuler(head.LocalRotation).Z;
            f.Host.Step();
        }
        Assert.Equal(0.8f, peak, 2);
        Assert.InRange(headAtStart, 45.5f, 47f); // 45 at t = 0, one step already taken
        Assert.InRange(headAtHalf, 88f, 90.1f);
        // The small offset keeps an angle a hair below zero from wrapping to almost 360: -0.0005
        // becomes 0.0005, not 359.9995.
        Assert.Equal(0f, MathUtil.Wrap360(MathUtil.ToEuler(head.LocalRotation).Z + 0.001f), 1);
        Assert.Equal(91f, target.CharacterPropertyManager.GetProperty(PropertyQuery.Health).TemporaryValue);
        Assert.False(arrow.GameObject.ActiveSelf);
    }

    [Fact]
    public void Arrow_destroyed_with_its_target_ends_without_touching_anything()
    {
        using var f = new CharacterFixture();
        var holder = f.SpawnStarted(new Vector3(-40, 0, 0), Factions.Faction.Player);
        var target = f.SpawnStarted(new Vector3(40, 0, 0));
        // At speed 2 the four units take 2 s, or 120 frames, so the arrow is still in the air when
        // its target is destroyed after ten.
        var arrow = EngineObject.Instantiate(WeaponTemplates.Arrow(speed: 2f), target.Transform.Position + new Vector3(-4, 0, 0), Quaternion.Identity);
        arrow.Initialize(holder.CharacterCombatManager, 9f);
        arrow.FireAt(target);
        f.Host.Step(10);
        EngineObject.Destroy(target.GameObject);
        // Runs well beyond the moment of landing, so a flight that carried on without its target
        // would have time to fail.
        f.Host.Step(200);
        // The arrow rides as a child of its target, so it is destroyed along with it.
        Assert.True(arrow == null);
        f.Host.VerifyFailures();
    }
}
