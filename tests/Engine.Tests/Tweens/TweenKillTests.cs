using System.Numerics;
using Engine;
using TestSupport;

namespace Engine.Tests.Tweens;

public class TweenKillTests
{
    /// <summary>
    /// Running order, with hundreds of unrelated tweens between the ones that matter:
    /// A (id 7) · S1 [U1 · B (id 7) · S2 (id 7) [C (id 7) · U2] · K (model)] · D (id 7, model) · E (id 7, completed)
    /// · G (id 7, killed) · J (model) · H (id 7) [I (id 7)] · M (a move of the model, completed).
    /// Every named tween writes its name into the log when it completes.
    /// </summary>
    private sealed class Scene
    {
        public readonly List<string> Log = new();
        public readonly Transform Model = new GameObject("model").Transform;
        public readonly List<Tween> Unrelated = new();
        public readonly Dictionary<string, Tween> Named = new();

        public Scene()
        {
            Noise(200);
            Named["A"] = Float("A").SetId(7);
            Noise(100);
            var s1 = Tween.Sequence()
                .Append(Float("U1"))
                .Join(Named["B"] = Float("B").SetId(7))
                .Join(Named["S2"] = Tween.Sequence().SetId(7)
                    .Append(Named["C"] = Float("C").SetId(7))
                    .Join(Float("U2"))
                    .OnComplete(() => Log.Add("S2")))
                .Join(Named["K"] = Tween.Scale(Model, new Vector3(2f), 10f).OnComplete(() => Log.Add("K")))
                .OnComplete(() => Log.Add("S1"));
            Named["S1"] = s1;
            Noise(100);
            Named["D"] = Float("D").SetId(7).SetTarget(Model);
            Named["E"] = Tween.Float(0f, 1f, 0.1f, static _ => { }).SetId(7);
            Named["G"] = Float("G").SetId(7);
            Named["G"].Kill();
            Named["J"] = Tween.MoveLocal(Model, Vector3.One, 10f).OnComplete(() => Log.Add("J"));
            Named["H"] = Tween.Sequence().SetId(7).Append(Named["I"] = Float("I").SetId(7)).OnComplete(() => Log.Add("H"));
            Named["M"] = Tween.Move(Model, Vector3.UnitX, 0.1f);
            Noise(100);
        }

        private Tween Float(string name) => Tween.Float(0f, 1f, 10f, static _ => { }).OnComplete(() => Log.Add(name));

        // Ids and targets of their own, some of the same kinds as the keys (boxed ints, transforms).
        private void Noise(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var t = i % 3 == 0
                    ? Tween.Scale(new GameObject("other").Transform, Vector3.One, 10f)
                    : Tween.Float(0f, 1f, 10f, static _ => { }).SetId(1000 + Unrelated.Count);
                Unrelated.Add(t);
            }
        }
    }

    // What a walk of every running tween (and of each sequence's timeline within it) kills and in which
    // order: a matching sequence goes whole, its nested tweens completing first on its timeline; a tween
    // met twice (id and target both the key) counts once; ended tweens are not met.
    [Theory]
    [InlineData("id by value", 5, "A B C U2 S2 D I H")]
    [InlineData("target", 3, "K D J")]
    public void Kill_with_completion_stops_exactly_the_matching_tweens_in_running_and_timeline_order(string key, int killed, string order)
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var scene = new Scene();
        host.Step(2); // E and M complete, the rest are under way
        object idOrTarget = key == "target" ? scene.Model : (object)7; // a box of its own: ids match by value
        int running = host.World.Tweens.ActiveCount;
        Assert.True(Tween.IsTweening(idOrTarget));

        Assert.Equal(killed, Tween.Kill(idOrTarget, complete: true));

        Assert.Equal(order.Split(' '), scene.Log);
        Assert.False(Tween.IsTweening(idOrTarget));
        Assert.All(scene.Unrelated, t => Assert.True(t.IsActive));
        Assert.True(scene.Named["S1"].IsActive); // it plays on without what was killed in it
        Assert.Equal(running - (key == "target" ? 2 : 3), host.World.Tweens.ActiveCount);
        host.Step(40);
        Assert.True(scene.Named["S1"].IsComplete);
        host.VerifyFailures();
    }

    // A kill meets the tweens that were running when it began: ones made, or made again, by the
    // callbacks it runs wait for the next kill.
    [Fact]
    public void A_kill_leaves_the_tweens_its_own_callbacks_make_with_the_same_id()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var scene = new Scene();
        host.Step(2);
        Tween made = null, remade = null;
        scene.Named["A"].OnComplete(() =>
        {
            made = Tween.Float(0f, 1f, 1f, static _ => { }).SetId(7);
            remade = Tween.Move(scene.Model, Vector3.UnitY, 1f, scene.Named["M"]).SetId(7);
        });

        Assert.Equal(5, Tween.Kill(7, complete: true));

        Assert.Same(scene.Named["M"], remade);
        Assert.True(made.IsActive);
        Assert.True(remade.IsActive);
        Assert.Equal(2, Tween.Kill(7));
        Assert.False(made.IsActive || remade.IsActive);
    }

    [Fact]
    public void Killing_without_completion_stops_the_matching_tweens_and_runs_no_callback()
    {
        using var host = new HeadlessHost(fixedStep: 0.25f);
        var scene = new Scene();
        host.Step(2);

        Assert.Equal(5, Tween.Kill(7));

        Assert.Empty(scene.Log);
        foreach (var name in new[] { "A", "B", "S2", "C", "D", "H", "I" })
        {
            Assert.False(scene.Named[name].IsActive, name);
            Assert.False(scene.Named[name].IsComplete, name);
        }
        Assert.True(scene.Named["K"].IsActive);
        Assert.Equal(0, Tween.Kill(7));
    }

    // What the base and the health bars do on every hit: a kill by target and kills by boxed ids, among
    // hundreds of running tweens, each frame; the bar's own move is made again after each kill.
    [Fact]
    public void Kills_by_id_and_target_among_many_running_tweens_allocate_nothing()
    {
        using var host = new HeadlessHost(new World(seed: 1));
        var scene = new Scene();
        object barId = 4242, idle = 12345;
        var bar = new GameObject("bar");
        Tween move = null;
        int kills = 0;
        bar.AddComponent<TweenEveryFrame>().Each = () =>
        {
            Tween.Kill(scene.Model);
            Tween.Kill(idle); // an id with nothing running
            kills += Tween.Kill(barId);
            move = Tween.Move(bar.Transform, Vector3.UnitZ, 1f, move).SetId(barId);
        };
        host.Step(5);
        kills = 0;

        Assert.Equal(0, SteadyAllocation.LeastOfTwo(() => host.Step(30)));
        Assert.Equal(60, kills);
        Assert.All(scene.Unrelated, t => Assert.True(t.IsActive));
    }
}

internal sealed class TweenEveryFrame : GameBehaviour
{
    public Action Each;

    protected internal override void OnUpdate() => Each?.Invoke();
}
