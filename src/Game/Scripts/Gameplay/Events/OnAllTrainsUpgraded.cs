using PropertySystem;

namespace Events;

// A perk multiplies one property on every live engine and its wagons' gun holders.
public class OnAllTrainsUpgraded
{
    public PropertyQuery PropertyQuery { get; private set; }
    public float MultiplierValue { get; private set; }

    public OnAllTrainsUpgraded(PropertyQuery propertyQuery, float multiplierValue)
    {
        PropertyQuery = propertyQuery;
        MultiplierValue = multiplierValue;
    }
}
