using Trains;

namespace Events;

// Wagons are to be added to the live engine that this template identifies.
public class OnWagonCreationSelected
{
    public TrainEngine TrainEngine { get; private set; }
    public int WagonCountToSpawn { get; private set; }

    public OnWagonCreationSelected(TrainEngine trainEngine, int wagonCountToSpawn)
    {
        TrainEngine = trainEngine;
        WagonCountToSpawn = wagonCountToSpawn;
    }
}
