using Trains;

namespace Events;

// A new engine, from this template, goes onto a track with this many wagons behind it.
public class OnEngineSelected
{
    public TrainEngine Engine { get; }
    public int SystemIndex { get; }
    public int WagonCount { get; private set; }

    public OnEngineSelected(TrainEngine engine, int systemIndex, int wagonCount)
    {
        Engine = engine;
        SystemIndex = systemIndex;
        WagonCount = wagonCount;
    }
}
