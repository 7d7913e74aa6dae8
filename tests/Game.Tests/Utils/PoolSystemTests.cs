/*
 * Checks a pool that keeps a queue of inactive copies of a prefab for each tag, hands them out on
 * request and takes them back when they become inactive. The constructor prepares the log and the
 * prefab, and Build then brings up a scene with the pool component, so each test calls Build
 * before it uses the pool. xUnit creates a new instance of the class for each test case, so no
 * queue or log entry carries over.
 */
using System.Numerics;
using Engine;
using Utils.Pool;

namespace Game.Tests.Utils;

public class PoolSystemTests : IDisposable
{
    private readonly HeadlessHost _host = new(new World(seed: 1));
    private readonly CapturingLogSink _log = new();
    private readonly GameObject _crate;
    private PoolSystem _pool;

    public PoolSystemTests()
    {
        // The sink is replaced before Build boots the world, so warnings logged while the queues
        // are being filled are captured too.
        _host.World.Logger.Sink = _log;
        _crate = GameObject.CreateTemplate("Crate");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A scene with one pool component configured as a scene file would, built and created.</summary>
    private PoolSystem Build(params (string tag, int size)[] pools)
    {
        _host.World.Scenes.Register(0, "Yard", _ =>
        {
            // The entries are added after AddComponent, so this relies on the component reading
            // them later, when the scene comes up. The field is null until this callback has run.
            _pool = new GameObject("Pools").AddComponent<PoolSystem>();
            foreach (var (tag, size) in pools)
                _pool.pools.Add(new PoolSystem.Pool { tag = tag, prefab = _crate, size = size });
        });
        _host.World.Boot(0);
        _host.Step();
        return _pool;
    }

    [Fact]
    public void Creation_fills_each_queue_with_inactive_copies_that_know_their_tag()
    {
        var pool = Build(("Crate", 3), ("Barrel", 2), ("None", 0));

        // A pool of size 0 still gets its own queue. Without one, the lookup for "None" would
        // throw.
        Assert.Equal(new[] { 3, 2, 0 }, new[] { "Crate", "Barrel", "None" }.Select(t => pool.poolDictionary[t].Count));
        foreach (var (tag, queue) in pool.poolDictionary)
        foreach (var copy in queue)
        {
            Assert.False(copy.ActiveSelf);
            Assert.False(copy.IsTemplate);
            Assert.Null(copy.Transform.Parent);
            Assert.Equal(tag, copy.GetComponent<PoolableObject>().PoolTag);
        }
        // The tag component is added to the copies, and the shared prefab must stay without it.
        Assert.Null(_crate.GetComponent<PoolableObject>());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Copies_are_handed_out_in_creation_order_and_a_drained_pool_grows_by_one(int size)
    {
        var pool = Build(("Crate", size));
        // A snapshot, because spawning empties the live queue.
        var created = pool.poolDictionary["Crate"].ToArray();

        // With size 3 this makes five requests: three are met from the queue and two by new
        // copies. ToArray runs the spawns once, whereas a lazy query would spawn again at each
        // enumeration below.
        var handed = Enumerable.Range(0, size + 2).Select(_ => pool.SpawnGameObject("Crate")).ToArray();

        Assert.Equal(created, handed.Take(size));
        Assert.All(handed, c => Assert.True(c.ActiveInHierarchy));
        Assert.All(handed, c => Assert.Equal("Crate", c.GetComponent<PoolableObject>().PoolTag));
        Assert.Equal(handed.Length, handed.Distinct().Count());
        Assert.Empty(pool.poolDictionary["Crate"]);
    }

    [Fact]
    public void A_deactivated_copy_comes_back_at_unit_scale_and_is_handed_out_last()
    {
        var pool = Build(("Crate", 3));
        var first = pool.SpawnGameObject("Crate");
        first.Transform.LocalScale = new Vector3(2f, 0.5f, 3f);

        first.SetActive(false);

        Assert.Equal(Vector3.One, first.Transform.LocalScale);
        // The two copies still waiting stand ahead of the returned one, so it comes out third.
        var next = Enumerable.Range(0, 3).Select(_ => pool.SpawnGameObject("Crate")).ToArray();
        Assert.NotEqual(first, next[0]);
        Assert.NotEqual(first, next[1]);
        Assert.Same(first, next[2]);
    }

    [Fact]
    public void Deactivating_the_parent_of_a_handed_out_copy_returns_it()
    {
        var pool = Build(("Crate", 1));
        var copy = pool.SpawnGameObject("Crate");
        var wagon = new GameObject("Wagon");
        copy.Transform.SetParent(wagon.Transform);

        // The copy itself is not switched off here. It becomes inactive through its parent, and
        // that must return it as well.
        wagon.SetActive(false);

        Assert.Equal(new[] { copy }, pool.poolDictionary["Crate"]);
    }

    [Fact]
    public void A_copy_returned_by_hand_and_then_deactivated_is_queued_once()
    {
        var pool = Build(("Crate", 1));
        var copy = pool.SpawnGameObject("Crate");

        pool.ReturnToPool("Crate", copy);
        copy.SetActive(false);

        // Two entries for one object would let the pool hand it to two users at once.
        Assert.Single(pool.poolDictionary["Crate"]);
    }

    [Fact]
    public void A_copy_destroyed_by_its_user_is_never_handed_out_again()
    {
        var pool = Build(("Crate", 2));
        var doomed = pool.SpawnGameObject("Crate");
        EngineObject.Destroy(doomed);
        _host.Step();

        var a = pool.SpawnGameObject("Crate");
        // One copy was still waiting, so this second request is the one that would receive the
        // destroyed copy if it had been queued.
        var b = pool.SpawnGameObject("Crate");

        Assert.True(a != null && b != null && a != b);
        _host.VerifyFailures();
    }

    [Theory]
    [InlineData("Spawn")]
    [InlineData("Return")]
    public void An_unknown_tag_is_warned_about_and_gives_nothing(string operation)
    {
        var pool = Build(("Crate", 1));
        var stray = new GameObject("Stray");

        GameObject result = null;
        if (operation == "Spawn") result = pool.SpawnGameObject("Rocket");
        else pool.ReturnToPool("Rocket", stray);

        Assert.Null(result);
        Assert.Equal(1, _log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "Pool with tag Rocket doesn't exist."));
        // Returning an object under an unknown tag must not create a queue for that tag.
        Assert.False(pool.poolDictionary.ContainsKey("Rocket"));
    }

    [Fact]
    public void A_second_pool_under_a_used_tag_is_ignored_with_a_warning()
    {
        var pool = Build(("Crate", 2), ("Crate", 5));

        // The first entry wins: the count is 2, neither 5 nor the sum of 7.
        Assert.Equal(2, pool.poolDictionary["Crate"].Count);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("Crate"));
    }
}
