/*
 * Inspects the arena's two tracks and four kinds of engine as built data, without running a train.
 * The arena is built under an inactive object, so its components are wired but do not start. The
 * tests then read the wiring through public members and, by field name, through SceneData. One
 * test measures the track shapes by sampling their splines; the other follows the references from
 * the manager to an engine, its wagon and the wagon's gun holder.
 */
using System.Numerics;
using Content;
using Engine;
using PropertySystem;
using Trains;

namespace Game.Tests.Content;

/// <summary>The arena's tracks and trains as the gameplay scene builds them.</summary>
public class ArenaTracksContentTests
{
    /// <summary>
    /// Returns the manager with its list of tracks. The host parameter is not read, but it makes
    /// callers open a world first, which creating game objects depends on. The tests rely on the
    /// list order: the inner track comes first and the outer second.
    /// </summary>
    private static (TrainsManager Manager, List<TrainSystem> Tracks) BuildArena(HeadlessHost host)
    {
        var holder = new GameObject("Arena");
        holder.SetActive(false); // built only, never started
        var manager = ArenaTracks.Build(holder.Transform, holder.Transform);
        // The field is found by its name in a string, so renaming it compiles cleanly and fails
        // only when the test runs.
        return (manager, (List<TrainSystem>)SceneData.Get(manager, "trainSystems"));
    }

    /// <summary>
    /// Takes 200 points at parameters 0, 0.005 and so on up to 0.995. Parameter 1 is left out
    /// because on a closed spline it is the starting point again. Distances measured from these
    /// points are therefore close approximations, not exact extremes.
    /// </summary>
    private static IEnumerable<Vector3> Samples(Spline spline) => Enumerable.Range(0, 200).Select(i => spline.Evaluate(i / 200.0).Position);

    [Fact]
    public void Two_closed_tracks_run_round_the_main_base_one_inside_the_other_clear_of_the_base_and_the_factories()
    {
        using var host = new HeadlessHost();
        var (_, tracks) = BuildArena(host);
        Assert.Equal(2, tracks.Count);
        Assert.All(tracks, t => Assert.True(t.Spline.IsClosed));
        // One track has to be reversed and the other not; two equal flags would fail whichever
        // value they shared.
        Assert.NotEqual(tracks[0].IsReversed, tracks[1].IsReversed);
        Assert.NotSame(tracks[0].CameraToActivate, tracks[1].CameraToActivate);

        // Flat distances from the base at the origin, and from the factories at the two far corners.
        static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        // Each factory centre is 3 units in from two sides of the arena. With a size of 100, for
        // example, the edge would be 47 and the factories would stand at (-47, 0, 47) and (47, 0,
        // 47).
        float edge = GameplayScene.ArenaSize / 2f - 3f;
        var factories = new[] { new Vector3(-edge, 0f, edge), new Vector3(edge, 0f, edge) };
        var inner = Samples(tracks[0].Spline).ToList();
        var outer = Samples(tracks[1].Spline).ToList();
        // Compares the farthest inner point with the nearest outer one, which is stricter than
        // comparing neighbouring points: the tracks must keep 3 units apart even if one were
        // turned about the base.
        Assert.True(inner.Max(p => Flat(p, Vector3.Zero)) + 3f < outer.Min(p => Flat(p, Vector3.Zero)), "the inner track stays well inside the outer");
        Assert.True(inner.Min(p => Flat(p, Vector3.Zero)) > 5f, "the inner track keeps clear of the base's walls");
        Assert.True(outer.Max(p => Math.Abs(p.X)) < GameplayScene.ArenaSize / 2f - 5f, "the outer track stays inside the arena");
        Assert.All(factories, f => Assert.True(outer.Min(p => Flat(p, f)) > 8f, "the outer track keeps clear of the factories"));

        foreach (var track in tracks)
        {
            // The engines start on the track, where its placement point is.
            var placed = track.Spline.Evaluate(track.Spline.Project(track.EnginePlacementField.Position)).Position;
            // Projecting the placement point onto the spline and evaluating there gives the
            // nearest track point. If that lands within a millimetre-sized tolerance of where it
            // began, the placement point was already on the track.
            Assert.True(Vector3.Distance(placed, track.EnginePlacementField.Position) < 1e-3f);
            var spawner = track.RaySpawner;
            // The spawner must share the track's own spline instance. An equal copy would pass a
            // value check but would not follow later changes to the track.
            Assert.Same(track.Spline, SceneData.Get(spawner, "spline"));
            Assert.Equal(15, SceneData.Get(spawner, "segmentCount"));
            Assert.Equal(new Vector2(0.33f, 0.5f), SceneData.Get(spawner, "segmentScale"));
            Assert.Equal(1.5f, SceneData.Get(spawner, "totalSpawnTime"));
            var segment = (GameObject)SceneData.Get(spawner, "raySegmentPrefab");
            Assert.NotNull(segment.GetComponent<RayDeformerOnSpline>());
            var mesh = segment.GetComponentInChildren<MeshFilter>().SharedMesh;
            // The segment mesh must be one unit long and centred on its origin along Z, from -0.5
            // to 0.5, whatever its extent on the other axes.
            Assert.Equal(-0.5f, mesh.BoundsMin.Z, 5);
            Assert.Equal(0.5f, mesh.BoundsMax.Z, 5);
        }
    }

    // The manager's engine field, and the weapon its wagons' gun holders fire.
    [Theory]
    [InlineData("debugEngine", typeof(RangedWeapon))]
    [InlineData("electricEngine", typeof(ArcWeapon))]
    [InlineData("flameThrowerEngine", typeof(FlamethrowerWeapon))]
    [InlineData("rocketEngine", typeof(RocketLauncher))]
    public void Every_engine_kind_has_its_own_properties_ragdoll_and_effect_and_wagons_with_knock_back_and_a_matching_gun_holder(string field, Type weapon)
    {
        using var host = new HeadlessHost();
        var (manager, _) = BuildArena(host);
        var engine = (TrainEngine)SceneData.Get(manager, field);
        // Collects the property assets of the three other engine kinds, so the check below fails
        // if two kinds were given the same asset.
        var others = new[] { "debugEngine", "electricEngine", "flameThrowerEngine", "rocketEngine" }.Where(f => f != field)
            .Select(f => ((TrainEngine)SceneData.Get(manager, f)).CharacterPropertiesSO);
        Assert.DoesNotContain(engine.CharacterPropertiesSO, others); // the train messages tell the kinds apart by it
        // Goes through the whole enum, so adding a PropertyQuery value makes this fail until the
        // engines' assets have a record for it. The gun holder is held to the same rule at the
        // end.
        Assert.All(Enum.GetValues<PropertyQuery>(), q => Assert.Contains(engine.CharacterPropertiesSO.PropertySaveDatas, r => r.PropertyQuery == q));
        Assert.True(engine.CharacterPropertiesSO.PropertySaveDatas.First(r => r.PropertyQuery == PropertyQuery.Speed).TemporaryValue > 0f);
        Assert.NotNull(SceneData.Get(engine, "ragdollData"));
        Assert.NotNull(SceneData.Get(engine, "upgradeVisualEffect"));
        Assert.NotNull(engine.GetComponent<SplineFollower>());
        Assert.True(engine.GetComponent<BoxCollider>().IsTrigger);

        var wagon = (Wagon)SceneData.Get(engine, "wagonPrefab");
        Assert.NotNull(SceneData.Get(wagon, "knockbackData"));
        Assert.NotNull(SceneData.Get(wagon, "upgradeVisualEffect"));
        // The holder must be a child of the wagon prefab itself, so that instantiating the wagon
        // copies the holder along with it.
        var holder = (StationaryGunHolderCharacter)SceneData.Get(wagon, "gunHolder");
        Assert.True(holder.Transform.IsChildOf(wagon.Transform));
        // Compares the exact type, so a subclass of the expected weapon would not pass.
        Assert.Equal(weapon, holder.CharacterDataHolder.Weapon.GetType());
        // The odd string is the backing field of an auto-property. Renaming the property, or
        // giving it a hand-written field, breaks this lookup without a compile error.
        Assert.All(Enum.GetValues<PropertyQuery>(), q => Assert.Contains(((CharacterPropertiesSO)SceneData.Get(holder, "<CharacterPropertiesSo>k__BackingField")).PropertySaveDatas, r => r.PropertyQuery == q));
    }
}
