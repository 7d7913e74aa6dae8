/*
 * Checks how the trains manager answers time and messages on an arena with two tracks. Creating a
 * TrainArena starts the manager, and its ten-second timed start begins with it. Tests either let
 * that clock run or publish messages on the arena's bus, step the host and read the tracks'
 * engines, wagons and properties. Most build their own engine templates, because the manager finds
 * running engines by the template they were made from. Tests usually end by asserting that the
 * world recorded no failures, so an exception inside a handler also shows up.
 */
using Content;
using Engine;
using Events;
using PropertySystem;
using Trains;

namespace Game.Tests.Trains;

public class TrainsManagerTests
{
    [Fact]
    public void The_timed_start_opens_both_tracks_and_brings_four_trains_with_three_wagons_each()
    {
        using var arena = new TrainArena();
        var cameras = arena.Fixture.Cameras;
        var seen = new List<(string What, double At)>();
        // One table serves two kinds of key: a track's engine list maps to its last seen length,
        // and an engine to its last seen wagon count. A key not yet stored reads as 0, so the
        // first engine or wagon already counts as a change.
        var counted = new Dictionary<object, int>();
        VirtualCamera lastCamera = cameras.ActivePlayerCam;
        Assert.All(arena.Tracks, t => Assert.False(t.Spline.GameObject.ActiveSelf)); // hidden until they open

        // Runs just past the last expected event at 60.55 s, so a surplus engine or wagon up to 61
        // s would be recorded too and break the comparison.
        while (arena.Elapsed < 61.0)
        {
            arena.Host.Step();
            if (cameras.ActivePlayerCam != lastCamera)
            {
                lastCamera = cameras.ActivePlayerCam;
                seen.Add((lastCamera.Name, arena.Elapsed));
            }
            for (int t = 0; t < arena.Tracks.Count; t++)
            {
                var engines = arena.Tracks[t].EngineInstances;
                if (engines.Count != counted.GetValueOrDefault(engines)) seen.Add(($"engine {engines.Count} on track {t}", arena.Elapsed));
                counted[engines] = engines.Count;
                foreach (var engine in engines)
                {
                    if (engine.Wagons.Count != counted.GetValueOrDefault(engine)) seen.Add(($"wagon {engine.Wagons.Count} of {engine.Name.Replace("(Clone)", "")}", arena.Elapsed));
                    counted[engine] = engine.Wagons.Count;
                }
            }
        }

        // What happens when, in seconds of game time after the manager started: an opening takes the camera
        // switch, 1.5 s of rails and 0.33 s; then 0.25 s to the first wagon, and 0.15 s between wagons.
        var expected = new (string What, double At)[]
        {
            ("Track 0 Camera", 10.0),
            ("engine 1 on track 0", 11.83), ("wagon 1 of DebugEngine", 12.08), ("wagon 2 of DebugEngine", 12.23), ("wagon 3 of DebugEngine", 12.38),
            ("engine 2 on track 0", 30.0), ("wagon 1 of ElectricEngine", 30.25), ("wagon 2 of ElectricEngine", 30.40), ("wagon 3 of ElectricEngine", 30.55),
            ("Track 1 Camera", 50.0),
            ("engine 1 on track 1", 51.83), ("wagon 1 of FlameEngine", 52.08), ("wagon 2 of FlameEngine", 52.23), ("wagon 3 of FlameEngine", 52.38),
            ("engine 2 on track 1", 60.0), ("wagon 1 of RocketEngine", 60.25), ("wagon 2 of RocketEngine", 60.40), ("wagon 3 of RocketEngine", 60.55),
        };
        // The sequence is compared before the times: once it matches, both lists have the same
        // length and entry i means the same event in each, which the loop below relies on.
        Assert.Equal(expected.Select(e => e.What), seen.Select(s => s.What));
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i].At - seen[i].At) < 0.04, $"{expected[i].What} at {seen[i].At:0.000} s, not {expected[i].At} s");

        // The second engine of a track started half the track from the first; running alike, they stay so.
        foreach (var track in arena.Tracks)
        {
            // Adding 1 before the remainder keeps the gap positive across the seam: with the first
            // engine at 0.8 and the second at 0.3, 0.3 - 0.8 + 1 gives 0.5.
            double gap = (track.EngineInstances[1].Tracer.Result.Percent - track.EngineInstances[0].Tracer.Result.Percent + 1.0) % 1.0;
            Assert.Equal(0.5, gap, 2);
            Assert.Equal(ArenaTracks.SegmentCount, track.RaySpawner.Transform.ChildCount);
        }
        Assert.NotEqual(arena.Tracks[0].IsReversed, arena.Tracks[1].IsReversed);
        Assert.Empty(arena.World.Failures);
    }

    [Fact]
    public void Game_time_standing_still_freezes_a_track_opening_where_it_is()
    {
        using var arena = new TrainArena();
        arena.Host.RunUntil("half a second into the first opening", () => arena.Elapsed >= 10.5, 60 * 11);
        var track = arena.Tracks[0];
        int segments = track.RaySpawner.Transform.ChildCount;
        Assert.InRange(segments, 5, 6); // a tenth of a second each since 10 s

        // The host still runs frames at time scale 0 but game time does not advance, so these 600
        // frames would reveal a wait that counts frames or real time.
        arena.World.Time.TimeScale = 0f;
        arena.Host.Step(600);
        Assert.Equal(segments, track.RaySpawner.Transform.ChildCount);
        Assert.Empty(track.EngineInstances);

        arena.World.Time.TimeScale = 1f;
        double resumed = arena.World.Time.Time;
        arena.Host.RunUntil("the engine placed within 200 frames of game time going on", () => track.EngineInstances.Count == 1, 200);
        // About 1.33 s of the opening remained when time stopped. Both sides are compared to one
        // decimal, which absorbs the frame on which the half-second mark was noticed.
        Assert.Equal(11.83 - 10.5, arena.World.Time.Time - resumed, 1);
        Assert.Empty(arena.World.Failures);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)] // as many as there are tracks
    public void An_engine_for_a_track_that_is_not_there_is_only_warned_about(int index)
    {
        using var arena = new TrainArena();
        arena.Publish(new OnEngineSelected(arena.Template("debugEngine"), index, 3));
        // An opening needs under two seconds, so 300 frames give a wrongly accepted engine time to
        // appear. They also end before the timed start at 10 s, which would place engines of its
        // own.
        arena.Host.Step(300);
        Assert.Equal(1, arena.Fixture.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == $"Invalid system index: {index}"));
        Assert.All(arena.Tracks, t => Assert.Empty(t.EngineInstances));
        Assert.Empty(arena.World.Failures);
    }

    [Fact]
    public void Later_engines_on_a_track_start_half_the_track_from_its_first_engine()
    {
        using var arena = new TrainArena();
        // At speed 0 the engines stay where they are put, so the percents below are exact start
        // places and not positions after some travel.
        var still = TrainFixture.EngineTemplate(speed: 0f, wagonHolders: false);
        var first = arena.Open(0, still, wagons: 0);
        first.Tracer.SetPercent(0.7);
        var second = arena.Open(0, still, wagons: 0);
        // Half a track on from 0.7 is 1.2, which wraps to 0.2. Counting from the second engine
        // would put the third at 0.7 instead.
        Assert.Equal(0.2, second.Tracer.Result.Percent, 3);
        var third = arena.Open(0, still, wagons: 0);
        Assert.Equal(0.2, third.Tracer.Result.Percent, 3); // from the first, not from the second
        Assert.Empty(arena.World.Failures);
    }

    [Fact]
    public void Wagons_join_the_last_live_engine_of_their_template_and_no_engine_means_nothing_happens()
    {
        using var arena = new TrainArena();
        var template = TrainFixture.EngineTemplate();
        var onFirstTrack = arena.Open(0, template, wagons: 1);
        var onSecondTrack = arena.Open(1, template, wagons: 1);

        // The message names a template, not a track. Both engines match it, and the two wagons go
        // to the one on the later track, taking it from 1 to 3.
        arena.Publish(new OnWagonCreationSelected(template, 2));
        arena.Host.RunFor(0.5f);
        Assert.Single(onFirstTrack.Wagons);
        Assert.Equal(3, onSecondTrack.Wagons.Count);

        // A template of which no engine runs: nothing, not even a log line.
        int logged = arena.Fixture.Log.Entries.Count;
        // A second call to EngineTemplate makes a new object, so although it has the same name and
        // settings as the template in use, no running engine was made from it.
        arena.Publish(new OnWagonCreationSelected(TrainFixture.EngineTemplate(), 2));
        arena.Host.RunFor(0.5f);
        Assert.Equal(logged, arena.Fixture.Log.Entries.Count);
        Assert.Empty(arena.World.Failures);
    }

    [Fact]
    public void Setting_a_property_reaches_the_last_engine_of_each_template_and_its_wagons_gun_holders()
    {
        using var arena = new TrainArena();
        var template = TrainFixture.EngineTemplate(speed: 3f);
        var earlier = arena.Open(0, template, wagons: 2);
        var later = arena.Open(1, template, wagons: 2);
        var missing = TrainFixture.EngineTemplate();

        // The unknown template comes first on purpose: the second one is reached only if the
        // manager logs the miss and carries on with the list.
        arena.Publish(new OnTrainPropertyUpgraded(PropertyQuery.Speed, 5f, new List<TrainEngine> { missing, template }));
        Assert.Equal(1, arena.Fixture.Log.Count("Engine is null"));
        Assert.Equal(5f, later.CharacterPropertyManager.GetProperty(PropertyQuery.Speed).TemporaryValue);
        Assert.Equal(5f, later.Tracer.FollowSpeed); // the engine re-applied its speed at once
        Assert.All(later.Wagons, w => Assert.Equal(5f, w.GunHolderPropertyManager.GetProperty(PropertyQuery.Speed).TemporaryValue));
        Assert.Equal(3f, earlier.CharacterPropertyManager.GetProperty(PropertyQuery.Speed).TemporaryValue);
        // These holders start with speed 0, unlike their engine's 3, so an untouched wagon is told
        // apart from one that was set to its engine's value.
        Assert.All(earlier.Wagons, w => Assert.Equal(0f, w.GunHolderPropertyManager.GetProperty(PropertyQuery.Speed).TemporaryValue));
        Assert.Empty(arena.World.Failures);
    }

    [Fact]
    public void Multiplying_a_property_compounds_on_every_train_but_not_on_an_engines_own_gun_holder()
    {
        using var arena = new TrainArena();
        var armed = TrainFixture.EngineTemplate(ownHolder: true);
        var engines = new[] { arena.Open(0, armed, wagons: 2), arena.Open(1, TrainFixture.EngineTemplate(), wagons: 1) };
        var ownHolder = (StationaryGunHolderCharacter)SceneData.Get(engines[0], "gunHolder");

        // Sent twice to tell compounding from adding: 25 becomes 37.5 and then 56.25, whereas
        // adding half of the starting value each time would end at 50.
        arena.Publish(new OnAllTrainsUpgraded(PropertyQuery.Damage, 1.5f));
        arena.Publish(new OnAllTrainsUpgraded(PropertyQuery.Damage, 1.5f));

        // Everything started at 25 damage: 25 x 1.5 x 1.5.
        foreach (var engine in engines)
        {
            Assert.Equal(25f * 2.25f, engine.CharacterPropertyManager.GetProperty(PropertyQuery.Damage).TemporaryValue, 3);
            Assert.All(engine.Wagons, w => Assert.Equal(25f * 2.25f, w.GunHolderPropertyManager.GetProperty(PropertyQuery.Damage).TemporaryValue, 3));
        }
        // The engine's own gunner hangs under the engine and has a property manager of its own.
        // The upgrade goes to the engine's properties and the wagons' holders, so this one keeps
        // its 25.
        Assert.Equal(25f, ownHolder.CharacterPropertyManager.GetProperty(PropertyQuery.Damage).TemporaryValue);
        Assert.Empty(arena.World.Failures);
    }

    [Fact]
    public void An_upgrade_in_the_first_frame_of_a_new_wagon_passes_its_gun_holder_by_and_later_ones_reach_it()
    {
        using var arena = new TrainArena();
        var template = TrainFixture.EngineTemplate();
        var engine = arena.Open(0, template, wagons: 1);
        engine.SpawnWagon(); // its gun holder starts next frame
        var fresh = engine.Wagons[^1];
        Assert.False(fresh.GunHolderPropertyManager.IsLoaded);

        // No frame is stepped between spawning the wagon and these messages, so its holder's
        // properties are still not loaded. Both the multiplying and the setting message are sent,
        // since each has to pass over such a holder without failing.
        arena.Publish(new OnAllTrainsUpgraded(PropertyQuery.Damage, 2f));
        arena.Publish(new OnTrainPropertyUpgraded(PropertyQuery.AttackSpeed, 3f, new List<TrainEngine> { template }));
        Assert.Equal(50f, engine.Wagons[0].GunHolderPropertyManager.GetProperty(PropertyQuery.Damage).TemporaryValue);

        arena.Host.Step();
        arena.Publish(new OnAllTrainsUpgraded(PropertyQuery.Damage, 2f));
        // The new wagon missed the first doubling, so it goes from 25 to 50 while the older one
        // goes from 50 to 100. A missed upgrade is not made up for later.
        Assert.Equal(50f, fresh.GunHolderPropertyManager.GetProperty(PropertyQuery.Damage).TemporaryValue);
        Assert.Equal(100f, engine.Wagons[0].GunHolderPropertyManager.GetProperty(PropertyQuery.Damage).TemporaryValue);
        Assert.Empty(arena.World.Failures);
    }
}
