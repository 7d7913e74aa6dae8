using System.Numerics;
using Characters;
using Content;
using Engine;
using TestSupport;
using Factions;
using Game.Tests.Characters;
using PropertySystem;
using Events;
using UI;
using WeaponSystem;
using WeaponSystem.AmmoSystem;
using static Game.Tests.Characters.CharacterFixture;

namespace Game.Tests.Weapons;

public class AreaAmmoTests
{
    /// <summary>A holder carrying <paramref name="weapon"/>, far from everything so that only the test fires it.</summary>
    private static (StationaryGunHolderCharacter Holder, T Weapon) Holder<T>(CharacterFixture f, T weapon, Vector3 at) where T : RangedWeapon
    {
        var holder = (StationaryGunHolderCharacter)f.Spawn(GunHolderTemplates.Build<StationaryGunHolderCharacter>("Holder", weapon), at);
        f.Host.Step();
        return (holder, holder.GetComponentInChildren<T>());
    }

    /// <summary>A straight bullet of 30 damage at (0, 1, 0), owned by the plain gun of a holder far behind it.</summary>
    private static (AmmoProjectile Bullet, RangedWeapon Gun) StraightBullet(CharacterFixture f)
    {
        var (holder, gun) = Holder(f, WeaponTemplates.PlainGun(), new Vector3(0, 0, -60));
        var bullet = EngineObject.Instantiate(WeaponTemplates.StraightBullet(20f), new Vector3(0, 1, 0), Quaternion.Identity);
        bullet.SetOwnerAndColor(gun, Color.White);
        bullet.Initialize(holder.CharacterCombatManager, 30f);
        return (bullet, gun);
    }

    /// <summary>A rocket of 10 damage at (0, 5, 0), owned by the launcher of a holder far behind it.</summary>
    private static RocketAmmo LoneRocket(CharacterFixture f)
    {
        var (_, launcher) = Holder(f, WeaponTemplates.RocketLauncherWeapon(), new Vector3(0, 0, -80));
        var rocket = EngineObject.Instantiate(WeaponTemplates.Rocket(), new Vector3(0, 5, 0), Quaternion.Identity);
        rocket.SetOwnerAndColor(launcher, Color.White);
        rocket.Initialize(launcher.GetComponentInParent<Character>().CharacterCombatManager, 10f);
        return rocket;
    }

    /// <summary>A shot that meets nothing is still out after 1.45 s and back in its pool by 1.55 s.</summary>
    private static void AssertFliesOneAndAHalfSecondsThenReturns(CharacterFixture f, AmmoBase shot)
    {
        f.Host.RunFor(1.45f);
        Assert.True(shot.GameObject.ActiveSelf);
        f.Host.RunFor(0.1f);
        Assert.False(shot.GameObject.ActiveSelf);
    }

    private static Character Enemy(CharacterFixture f, Vector3 at, float health = 100f) => f.SpawnStarted(at, properties: CharacterFixture.Properties(health: health));

    [Fact]
    public void Area_shot_bursts_after_one_second_where_the_target_stood_and_hurts_only_living_enemies_in_range()
    {
        using var f = new CharacterFixture();
        var (holder, mortar) = Holder(f, WeaponTemplates.AreaWeapon(), new Vector3(-30, 0, 0));
        var target = Enemy(f, new Vector3(0, 0, 0));
        var near = Enemy(f, new Vector3(2, 0, 0));
        var far = Enemy(f, new Vector3(0, 0, 4));
        var dead = Enemy(f, new Vector3(-1, 0, 0));
        dead.CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal);
        var friend = f.SpawnStarted(new Vector3(1, 0, 1), Faction.Player);

        mortar.Shoot(target);
        var shell = EngineObject.FindObjectsByType<AmmoAOEProjectile>().Single();
        Assert.Equal(Quaternion.Identity, shell.Transform.Rotation); // area shots leave unrotated
        target.Transform.Position = new Vector3(0, 0, -10); // it walked away: the burst stays where it stood
        f.Host.RunFor(0.95f);
        Assert.True(shell.GameObject.ActiveSelf);
        f.Host.RunFor(0.1f);

        Assert.False(shell.GameObject.ActiveSelf);
        Assert.Equal(75f, Health(near));
        Assert.Equal(100f, Health(target));
        Assert.Equal(100f, Health(far));
        Assert.Equal(-900f, Health(dead));
        Assert.Equal(100f, Health(friend));
        var vfx = EngineObject.FindObjectsByType<ParticleSystem>().Single(p => p.Name == "Explosion");
        Assert.Null(vfx.Transform.Parent);
        Assert.True(vfx.IsPlaying);
        Assert.Equal(10, mortar.PooledCount);
    }

    // A factory's spawn and a shell's fuse can end in the same update; the spawn's wait began first, so the
    // newcomer stands in the blast before its start step has given it any properties.
    [Fact]
    public void A_burst_in_the_frame_an_enemy_arrives_spares_the_newcomer_and_hurts_the_rest()
    {
        using var f = new CharacterFixture();
        var (_, mortar) = Holder(f, WeaponTemplates.AreaWeapon(), new Vector3(-30, 0, 0));
        var target = Enemy(f, new Vector3(0, 0, 0));
        var near = Enemy(f, new Vector3(2, 0, 0));
        Character newcomer = null;
        _ = SpawnWhenTheFuseEnds();
        mortar.Shoot(target);

        f.Host.RunUntil("the shell to burst", () => newcomer != null, 120);

        Assert.Equal(75f, Health(near));
        f.Host.Step(); // the newcomer starts, whole
        Assert.Equal(100f, Health(newcomer));

        async Task SpawnWhenTheFuseEnds()
        {
            await GameTasks.Delay(1f);
            newcomer = f.Spawn(f.Template(Faction.Enemy, CharacterFixture.Properties(health: 100f)), new Vector3(1, 0, 0));
        }
    }

    // A crowd at the base takes several bursts in one frame: each hurts and is announced, in the order the
    // shells burst, while the enemy shows what one hit shows, with its bar at the last value. An enemy hit a
    // few frames before is still punching: the first burst of the frame starts its punch over.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bursts_in_one_frame_on_one_enemy_hurt_it_each_time_and_show_as_one_hit(bool hitFramesBefore)
    {
        using var f = new CharacterFixture();
        var (_, mortar) = Holder(f, WeaponTemplates.AreaWeapon(), new Vector3(-30, 0, 0));
        var (_, other) = Holder(f, WeaponTemplates.AreaWeapon(), new Vector3(30, 0, 0));
        float health = hitFramesBefore ? 125f : 100f;
        var crowded = Enemy(f, new Vector3(0, 0, 0), health);
        var once = Enemy(f, new Vector3(0, 0, 20), health);
        var heard = new List<string>();
        f.Bus.Subscribe<OnPropertyUpgraded>(m => heard.Add(
            (ReferenceEquals(m.CharacterPropertyManager, crowded.CharacterPropertyManager) ? "crowded " : "once ") + m.PropertyQuery));
        if (hitFramesBefore)
        {
            mortar.Shoot(crowded);
            other.Shoot(once);
            f.Host.Step(3);
        }
        mortar.Shoot(crowded);
        other.Shoot(once);
        mortar.Shoot(crowded);
        mortar.Shoot(crowded);
        if (hitFramesBefore)
        {
            f.Host.RunUntil("the first shells to burst", () => heard.Count > 0, 120);
            Assert.Equal(new[] { "crowded Health", "once Health" }, heard);
            heard.Clear();
            f.Host.Step();
            Assert.Empty(heard);
            Assert.NotEqual(Vector3.One, Model(crowded).LocalScale); // still punching when the next shells burst
        }

        f.Host.RunUntil("the shells to burst", () => heard.Count > 0, 120);

        Assert.Equal(new[] { "crowded Health", "once Health", "crowded Health", "crowded Health" }, heard);
        Assert.Equal(25f, Health(crowded));
        Assert.Equal(75f, Health(once));
        var (crowdedBar, onceBar) = (Bar(crowded), Bar(once));
        Assert.Equal(0.25f, crowdedBar.FillAmount, 4);
        Assert.Equal(0.75f, onceBar.FillAmount, 4);
        var (crowdedSparks, onceSparks) = (HitSparks(crowded), HitSparks(once));
        var (crowdedModel, onceModel) = (Model(crowded), Model(once));
        var frames = new List<(float Crowded, float Once, int CrowdedSparks, int OnceSparks, bool CrowdedBar, bool OnceBar)>();
        for (int i = 0; i < 150; i++)
        {
            frames.Add((crowdedModel.LocalScale.X, onceModel.LocalScale.X, crowdedSparks.ParticleCount, onceSparks.ParticleCount,
                crowdedBar.IsShown, onceBar.IsShown));
            f.Host.Step();
        }

        Assert.All(frames, s => Assert.Equal(s.Once, s.Crowded, 5));
        // One burst of sparks each (their lifetimes are drawn at random, so only the burst compares).
        Assert.Equal(frames.Max(s => s.OnceSparks), frames.Max(s => s.CrowdedSparks));
        Assert.True(frames.Max(s => s.CrowdedSparks) > 0);
        Assert.All(frames, s => Assert.Equal(s.OnceBar, s.CrowdedBar));
        Assert.Contains(frames, s => s.Crowded > 1.01f);
        Assert.True(frames[0].CrowdedBar);
        Assert.False(frames[^1].CrowdedBar);
        Assert.Equal(Vector3.One, crowdedModel.LocalScale);

        static UIPercentageFiller Bar(Character c) => c.GetComponentInChildren<UIPercentageFiller>(true);
        static ParticleSystem HitSparks(Character c) => c.GetComponentsInChildren<ParticleSystem>(true).Single(p => p.Name == "HitVfx");
        static Transform Model(Character c) => c.GetComponent<FeedbackPlayer>().Steps[0].Target;
    }

    // A burst over a crowd deals its hits one enemy after the other, in the order the enemies joined the world,
    // each announced as it lands; friends, the dead and those out of reach are passed by wherever they stand
    // in the crowd, and an enemy the burst kills falls there and then.
    [Fact]
    public void A_burst_over_a_crowd_hurts_each_living_enemy_in_reach_once_in_the_order_they_joined_the_world()
    {
        using var f = new CharacterFixture();
        var (_, mortar) = Holder(f, WeaponTemplates.AreaWeapon(), new Vector3(-30, 0, 0));
        var rng = new RandomSource(5);
        // The burst stands where its target stood.
        var target = Enemy(f, Vector3.Zero);
        var expected = new List<Character> { target };
        var spared = new List<(Character Character, float Health)>();
        for (int i = 0; i < 90; i++)
        {
            // Scattered over and round the burst, so that the order of joining is not the order of places.
            var at = new Vector3(rng.Range(-3f, 3f), 0, rng.Range(-3f, 3f));
            // Clear of the edge of the blast, where a body's own size decides.
            if (at.Length() >= 2.5f) at = Vector3.Normalize(at) * 5f;
            bool inReach = at.Length() < 2.5f;
            if (i % 7 == 3)
            {
                var friend = f.SpawnStarted(at, Faction.Player);
                spared.Add((friend, Health(friend)));
                continue;
            }
            var enemy = Enemy(f, at, health: i % 11 == 5 ? 20f : 100f);
            if (i % 9 == 4)
            {
                enemy.CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal);
                spared.Add((enemy, Health(enemy)));
            }
            else if (inReach) expected.Add(enemy);
            else spared.Add((enemy, Health(enemy)));
        }
        var heard = new List<Character>();
        var byManager = expected.Concat(spared.Select(s => s.Character)).ToDictionary(c => c.CharacterPropertyManager);
        f.Bus.Subscribe<OnPropertyUpgraded>(m => heard.Add(byManager.GetValueOrDefault(m.CharacterPropertyManager)));
        var before = expected.ToDictionary(c => c, Health);

        mortar.Shoot(target);
        f.Host.RunUntil("the shell to burst", () => heard.Count > 0, 120);

        Assert.True(expected.Count > 12, "a crowd of enemies in reach");
        Assert.Equal(expected, heard);
        Assert.All(expected, c => Assert.Equal(before[c] - 25f, Health(c)));
        Assert.Contains(expected, c => c.IsCharacterDead);
        Assert.All(spared, s => Assert.Equal(s.Health, Health(s.Character)));
    }

    // The burst takes its characters from a look-up made before its first hit, so what the hits' handlers do
    // in between must still show: a character they destroy is passed by, and a second shell they set off
    // bursts over its own crowd there and then, with the first burst going on over its own crowd afterwards.
    [Fact]
    public void A_burst_set_off_or_a_character_destroyed_by_an_earlier_hit_is_met_as_it_stands_when_its_hit_comes()
    {
        using var f = new CharacterFixture();
        var (_, mortar) = Holder(f, WeaponTemplates.AreaWeapon(), new Vector3(-30, 0, 0));
        var (_, other) = Holder(f, WeaponTemplates.AreaWeapon(), new Vector3(30, 0, 0));
        var first = new List<Character>();
        var second = new List<Character>();
        // Joined in turns, so that the two crowds' places in the world's order interleave.
        for (int i = 0; i < 24; i++)
        {
            first.Add(Enemy(f, new Vector3(i % 6 * 0.3f, 0, i / 6 * 0.3f)));
            second.Add(Enemy(f, new Vector3(i % 6 * 0.3f, 0, 20 + i / 6 * 0.3f)));
        }
        var destroyed = first[15];
        var byManager = first.Concat(second).ToDictionary(c => c.CharacterPropertyManager);
        var heard = new List<Character>();
        AmmoAOEProjectile otherShell = null;
        f.Bus.Subscribe<OnPropertyUpgraded>(m =>
        {
            var hurt = byManager[m.CharacterPropertyManager];
            heard.Add(hurt);
            if (!ReferenceEquals(hurt, first[4])) return;
            EngineObject.DestroyImmediate(destroyed);
            Tween.Kill(otherShell.Transform, complete: true); // its flight ends here: it bursts at once
        });

        mortar.Shoot(first[0]);
        f.Host.Step(10);
        other.Shoot(second[0]);
        otherShell = EngineObject.FindObjectsByType<AmmoAOEProjectile>().Single(s => s.GameObject.ActiveSelf && s.Transform.Position.X > 0);
        f.Host.RunUntil("the first shell to burst", () => heard.Count > 0, 120);

        var expected = first.Take(5).Concat(second).Concat(first.Skip(5).Where(c => !ReferenceEquals(c, destroyed)));
        Assert.Equal(expected, heard);
        Assert.False(otherShell.GameObject.ActiveSelf);
        Assert.All(first.Concat(second).Where(c => !ReferenceEquals(c, destroyed)), c => Assert.Equal(75f, Health(c)));
        Assert.Equal(100f, Health(destroyed));
    }

    // A burst's search knows which colliders are live and whose they are from what it kept when each was
    // filed; whatever was switched, moved under a switched-off parent or destroyed while the shell flew must
    // show in who is hurt, as must what was switched back on.
    [Fact]
    public void A_burst_passes_by_enemies_switched_off_or_gone_while_the_shell_flew_and_hurts_those_switched_back_on()
    {
        using var f = new CharacterFixture();
        var (_, mortar) = Holder(f, WeaponTemplates.AreaWeapon(), new Vector3(-30, 0, 0));
        Character At(float x, float z) => Enemy(f, new Vector3(x, 0, z));
        var target = At(0, 0);
        var switchedOff = At(0.5f, 0);
        var switchedBackOn = At(-0.5f, 0);
        var inSwitchedOffSquad = At(0, 0.5f);
        var inSquadBackOn = At(0, -0.5f);
        var colliderOff = At(0.5f, 0.5f);
        var destroyed = At(-0.5f, -0.5f);
        var characterGone = At(0.5f, -0.5f);
        var colliderBackOn = At(-0.5f, 0.5f);
        var squad = new GameObject("squad");
        var squadBackOn = new GameObject("squad back on");
        var everyone = new[] { target, switchedOff, switchedBackOn, inSwitchedOffSquad, inSquadBackOn, colliderOff, destroyed, characterGone, colliderBackOn };
        var byManager = everyone.ToDictionary(c => c.CharacterPropertyManager);
        var heard = new List<Character>();
        f.Bus.Subscribe<OnPropertyUpgraded>(m => heard.Add(byManager[m.CharacterPropertyManager]));

        mortar.Shoot(target);
        f.Host.RunFor(0.3f); // every collider filed where it stands
        switchedOff.GameObject.SetActive(false);
        switchedBackOn.GameObject.SetActive(false);
        inSwitchedOffSquad.Transform.SetParent(squad.Transform, true);
        squad.SetActive(false);
        inSquadBackOn.Transform.SetParent(squadBackOn.Transform, true);
        squadBackOn.SetActive(false);
        colliderOff.GetComponent<Collider>().Enabled = false;
        colliderBackOn.GetComponent<Collider>().Enabled = false;
        EngineObject.DestroyImmediate(destroyed.GameObject);
        EngineObject.DestroyImmediate(characterGone);
        f.Host.RunFor(0.3f); // searches and steps meet them switched off
        switchedBackOn.GameObject.SetActive(true);
        squadBackOn.SetActive(true);
        colliderBackOn.GetComponent<Collider>().Enabled = true;
        f.Host.RunUntil("the shell to burst", () => heard.Count > 0, 120);

        Assert.Equal(new[] { target, switchedBackOn, inSquadBackOn, colliderBackOn }, heard);
        Assert.All(new[] { switchedOff, inSwitchedOffSquad, colliderOff }, c => Assert.Equal(100f, Health(c)));
        Assert.NotNull(characterGone.GetComponent<Collider>());
    }

    // Every shell of a pool bursts over the crowd for the first time at some point of a fight; the list of
    // what a burst meets is not the shell's to grow.
    [Fact]
    public void A_shell_bursting_for_the_first_time_over_a_crowd_allocates_nothing_once_another_has_burst()
    {
        // A shell's first burst happens once: each try is a fight and a pool of its own.
        long allocated = SteadyAllocation.LeastOfFresh(() =>
        {
            using var f = new CharacterFixture();
            var (_, mortar) = Holder(f, WeaponTemplates.AreaWeapon(), new Vector3(-30, 0, 0));
            var crowd = new List<Character>();
            for (int i = 0; i < 40; i++) crowd.Add(Enemy(f, new Vector3(i % 8 * 0.2f, 0, i / 8 * 0.2f), health: 10000f));
            AmmoAOEProjectile Fire()
            {
                mortar.Shoot(crowd[0]);
                return EngineObject.FindObjectsByType<AmmoAOEProjectile>().Single(s => s.GameObject.ActiveSelf);
            }
            var first = Fire();
            f.Host.RunUntil("the first shell to burst", () => !first.GameObject.ActiveSelf, 120);
            f.Host.RunFor(2.5f); // the crowd's health bars are down again

            var second = Fire();
            Assert.NotSame(first, second);
            // Its explosion would make its first particles: not what is measured here.
            second.Set("vfx", null);
            f.Host.RunFor(0.9f);
            Func<bool> burst = () => !second.GameObject.ActiveSelf;
            long spent = SteadyAllocation.Measure(() => f.Host.RunUntil("the second shell to burst", burst, 20));

            Assert.All(crowd, c => Assert.Equal(10000f - 50f, Health(c)));
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(30f, 2.0f)]  // the arc's own length
    [InlineData(60f, 3.0f)]  // the time limit comes first
    [InlineData(0f, 0f)]     // fired at its own position: bursts at once
    public void Rocket_bursts_at_the_end_of_its_arc_or_at_its_time_limit(float distance, float seconds)
    {
        using var f = new CharacterFixture();
        var rocket = LoneRocket(f);
        var target = Enemy(f, new Vector3(0, 5, distance));
        rocket.FireAt(target);
        target.Transform.Position = new Vector3(50, 0, 50); // nothing to touch on the way
        double start = f.Host.World.Time.Time;
        f.Host.RunUntil("the rocket to go back to its pool", () => !rocket.GameObject.ActiveSelf, 400);
        Assert.Equal(seconds, f.Host.World.Time.Time - start, 1);
    }

    [Fact]
    public void Rocket_fired_again_in_the_same_frame_flies_only_its_new_arc()
    {
        using var f = new CharacterFixture();
        var rocket = LoneRocket(f);
        var near = Enemy(f, new Vector3(0, 5, 3));   // a 0.2 s arc
        var far = Enemy(f, new Vector3(0, 5, 30));   // a 2 s arc
        rocket.FireAt(near);
        rocket.FireAt(far);
        near.Transform.Position = far.Transform.Position = new Vector3(50, 0, 50);
        f.Host.RunFor(1f);
        Assert.True(rocket.GameObject.ActiveSelf); // the first arc's end and time limit are gone with it
        f.Host.RunFor(1.1f);
        Assert.False(rocket.GameObject.ActiveSelf);
    }

    [Fact]
    public void Rockets_stand_still_while_game_time_does()
    {
        using var f = new CharacterFixture();
        var rocket = LoneRocket(f);
        var target = Enemy(f, new Vector3(0, 5, 30));
        rocket.FireAt(target);
        target.Transform.Position = new Vector3(50, 0, 50);
        f.Host.Step(10);
        var at = rocket.Transform.Position;
        f.Host.World.Time.TimeScale = 0f;
        f.Host.RunFor(10f);
        Assert.Equal(at, rocket.Transform.Position);
        Assert.True(rocket.GameObject.ActiveSelf);
    }

    [Fact]
    public void Launcher_fires_from_each_point_one_hundred_fifty_milliseconds_apart()
    {
        using var f = new CharacterFixture();
        var (_, launcher) = Holder(f, WeaponTemplates.RocketLauncherWeapon(), new Vector3(0, 0, -80));
        var target = Enemy(f, new Vector3(0, 0, -40));
        var dead = Enemy(f, new Vector3(5, 0, -40));
        dead.CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal);
        launcher.Shoot(dead);
        launcher.Shoot(null);
        Assert.Equal(10, launcher.PooledCount);

        var fired = new List<int>();
        int frame = 0, lastCount = 10;
        var points = (Transform[])SceneData.Get(launcher, "projectileCreationPoints");
        launcher.Shoot(target);
        Assert.Equal(9, launcher.PooledCount); // the first leaves at once, from the first launch point
        Assert.True(Vector3.Distance(points[0].Position, EngineObject.FindObjectsByType<RocketAmmo>().Single().Transform.Position) < 1e-4f);
        fired.Add(0);
        lastCount = 9;
        while (frame < 40)
        {
            f.Host.Step();
            frame++;
            if (launcher.PooledCount < lastCount) { fired.Add(frame); lastCount = launcher.PooledCount; }
        }
        Assert.Equal(new[] { 0, 9, 18 }, fired); // 150 ms at 60 frames a second: each wait ends in the first update at or after it
        Assert.Equal(7, launcher.PooledCount);
        Assert.Equal(3, EngineObject.FindObjectsByType<RocketAmmo>().Length); // all three still flying
    }

    [Fact]
    public void Straight_shot_hits_the_first_enemy_it_touches_once_and_passes_everything_else()
    {
        using var f = new CharacterFixture();
        var (bullet, gun) = StraightBullet(f);
        var friend = f.SpawnStarted(new Vector3(0, 0, 3), Faction.Player);   // tagged "Player": passed through
        var enemy = Enemy(f, new Vector3(0, 0, 8));
        var behind = Enemy(f, new Vector3(0, 0, 10));
        int pooled = gun.PooledCount;

        bullet.FireAt(enemy);
        f.Host.RunUntil("the bullet to go back to its pool", () => !bullet.GameObject.ActiveSelf, 120);
        Assert.Equal(100f, Health(friend));
        Assert.Equal(70f, Health(enemy));
        Assert.Equal(100f, Health(behind));
        Assert.Equal(pooled + 1, gun.PooledCount);
        f.Host.RunFor(2f); // the 1500 ms timer was cancelled: no second return
        Assert.Equal(pooled + 1, gun.PooledCount);
    }

    [Fact]
    public void Straight_shot_that_misses_returns_after_one_and_a_half_seconds()
    {
        using var f = new CharacterFixture();
        var (bullet, _) = StraightBullet(f);
        var target = Enemy(f, new Vector3(0, 0, 8));
        bullet.FireAt(target);
        target.Transform.Position = new Vector3(20, 0, 0);
        AssertFliesOneAndAHalfSecondsThenReturns(f, bullet);
        Assert.Equal(100f, Health(target));
    }

    // A pooled shot fired again after a hit, or a rocket after a burst, lives its new flight in full: the
    // timer of its first flight, still running, must not end the second one early.
    [Fact]
    public void Straight_shot_fired_again_after_a_hit_returns_one_and_a_half_seconds_after_its_new_firing()
    {
        using var f = new CharacterFixture();
        var (bullet, _) = StraightBullet(f);
        var enemy = Enemy(f, new Vector3(0, 0, 8));
        bullet.FireAt(enemy);
        f.Host.RunUntil("the bullet to hit", () => !bullet.GameObject.ActiveSelf, 60);
        f.Host.RunFor(0.2f);

        bullet.Transform.Position = new Vector3(0, 1, 0);
        bullet.GameObject.SetActive(true);
        bullet.FireAt(enemy);
        enemy.Transform.Position = new Vector3(20, 0, 0);
        AssertFliesOneAndAHalfSecondsThenReturns(f, bullet); // the first flight's timer ran out a second ago
        Assert.Equal(70f, Health(enemy));
    }

    [Fact]
    public void Rocket_fired_again_after_a_burst_keeps_the_time_limit_of_its_new_flight()
    {
        using var f = new CharacterFixture();
        var rocket = LoneRocket(f);
        var near = Enemy(f, new Vector3(0, 5, 3)); // a 0.2 s arc
        rocket.FireAt(near);
        near.Transform.Position = new Vector3(50, 0, 50);
        f.Host.RunFor(0.5f);
        Assert.False(rocket.GameObject.ActiveSelf);

        var far = Enemy(f, new Vector3(0, 5, 60)); // a 4 s arc: the 3 s time limit ends it
        rocket.Transform.Position = new Vector3(0, 5, 0);
        rocket.GameObject.SetActive(true);
        rocket.FireAt(far);
        far.Transform.Position = new Vector3(-50, 0, 50);
        f.Host.RunFor(2.9f); // the first flight's limit ran out at 2.5 s
        Assert.True(rocket.GameObject.ActiveSelf);
        f.Host.RunFor(0.2f);
        Assert.False(rocket.GameObject.ActiveSelf);
    }

    // A pooled shot that lands well within its time limit and is fired again, over and over, as a crowded
    // fight has it: the timer of each earlier flight ends as the next begins, so the shot keeps the one wait
    // it made room for when it was made, instead of a new one for every flight whose timer still runs.
    [Theory]
    [InlineData("rocket")] // bursts at the end of a 0.2 s arc; its time limit is 3 s
    [InlineData("bullet")] // hits an enemy 0.4 s away; its life is 1.5 s
    public void A_shot_landing_early_and_fired_again_within_its_time_limit_allocates_nothing(string kind)
    {
        // Its flights follow each other faster than its timers run out, from the first of them on: each try
        // is a shot of its own.
        long allocated = TestSupport.SteadyAllocation.LeastOfFresh(() =>
        {
            using var f = new CharacterFixture();
            AmmoBase shot;
            Vector3 from;
            Character target;
            if (kind == "rocket")
            {
                // Owned by a plain gun: a launcher's own pooled rockets would bring spare waits of their own.
                var (holder, gun) = Holder(f, WeaponTemplates.PlainGun(), new Vector3(0, 0, -80));
                var rocket = EngineObject.Instantiate(WeaponTemplates.Rocket(), new Vector3(0, 5, 0), Quaternion.Identity);
                rocket.SetOwnerAndColor(gun, Color.White);
                rocket.Initialize(holder.CharacterCombatManager, 10f);
                shot = rocket;
                from = new Vector3(0, 5, 0);
                target = Enemy(f, new Vector3(0, 5, 3));
            }
            else
            {
                shot = StraightBullet(f).Bullet;
                from = new Vector3(0, 1, 0);
                target = Enemy(f, new Vector3(0, 0, 8), health: 100000f);
            }
            int flights = 0;
            Func<bool> landed = () => !shot.GameObject.ActiveSelf;
            void Fly()
            {
                shot.Transform.Position = from;
                shot.GameObject.SetActive(true);
                shot.FireAt(target);
                flights++;
                f.Host.RunUntil("the shot to land", landed, 60);
            }
            // A first flight, and its timer run out: what a shot makes at its first landing is made by then.
            Fly();
            f.Host.RunFor(3.5f);

            // Two stretches of three, the quieter counted: the scene's own first-time room lands in the first.
            long spent = TestSupport.SteadyAllocation.LeastOfTwo(() =>
            {
                for (int i = 0; i < 3; i++) Fly();
            });

            Assert.Equal(7, flights);
            if (kind == "bullet") Assert.Equal(100000f - 7 * 30f, Health(target));
            Assert.Empty(f.Host.World.Failures);
            return spent;
        });

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Shots_of_a_weapon_that_went_with_its_holder_stay_switched_off()
    {
        using var f = new CharacterFixture();
        var (holder, gun) = Holder(f, WeaponTemplates.PlainGun(), new Vector3(0, 0, -60));
        var target = Enemy(f, new Vector3(0, 0, -45));
        gun.Shoot(target);
        var shot = EngineObject.FindObjectsByType<DirectAmmo>().Single();
        holder.CharacterCombatManager.GetDamage(1000f, DamageTypes.Normal); // the holder dies: its weapon component goes
        f.Host.Step();
        Assert.True(gun == null);
        f.Host.RunUntil("the shot to go back to its pool", () => !shot.GameObject.ActiveSelf, 300);
        f.Host.VerifyFailures();
    }
}
