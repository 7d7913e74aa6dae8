using PropertySystem;
using Trains;

namespace Events;

// A perk sets one property on the live engine of each listed template and on its wagons' gun holders.
public class OnTrainPropertyUpgraded
{
    public PropertyQuery PropertyQuery { get; private set; }
    public List<TrainEngine> Engines { get; private set; }
    public float NewValue { get; private set; }

    public OnTrainPropertyUpgraded(PropertyQuery propertyQuery, float newValue, List<TrainEngine> engines)
    {
        PropertyQuery = propertyQuery;
        NewValue = newValue;
        Engines = engines;
    }
}
