using Content;
using Engine;
using Events;
using Trains;

namespace Game.Tests.Trains;

/// <summary>The arena's two tracks and their trains manager, injected as the gameplay scope does, then started.</summary>
internal sealed class TrainArena : IDisposable
{
    public readonly TrainFixture Fixture = new();
    public readonly TrainsManager Manager;
    public readonly List<TrainSystem> Tracks;
    public readonly double StartTime;

    public TrainArena()
    {
        var holder = new GameObject("Arena");
        holder.SetActive(false);
        Manager = ArenaTracks.Build(Fixture.Cameras.Transform, holder.Transform);
        Fixture.Resolver.Inject(Manager);
        holder.SetActive(true);
        Tracks = (List<TrainSystem>)SceneData.Get(Manager, "trainSystems");
        Host.Step(); // the manager starts: its timed start begins and its handler subscribes
        StartTime = World.Time.Time;
    }

    public HeadlessHost Host => Fixture.Host;
    public World World => Fixture.World;
    public double Elapsed => World.Time.Time - StartTime;

    public TrainEngine Template(string field) => (TrainEngine)SceneData.Get(Manager, field);

    public void Publish<T>(T message) => Fixture.Bus.Publish(message);

    /// <summary>Opens track <paramref name="index"/> with an engine of <paramref name="template"/> and waits until its wagons are in.</summary>
    public TrainEngine Open(int index, TrainEngine template, int wagons = 3)
    {
        int before = Tracks[index].EngineInstances.Count;
        Publish(new OnEngineSelected(template, index, wagons));
        Host.RunUntil($"an engine with {wagons} wagons on track {index} within 5 s", () => Tracks[index].EngineInstances.Count > before && Tracks[index].EngineInstances[^1].Wagons.Count == wagons, 60 * 5);
        Host.Step(); // the last wagon's holder starts
        return Tracks[index].EngineInstances[^1];
    }

    public void Dispose() => Fixture.Dispose();
}
