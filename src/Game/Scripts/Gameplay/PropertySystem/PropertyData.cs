using Engine;

namespace PropertySystem;

// One property row: its permanent value, the live value gameplay reads and changes, and an upgrade level.
[Serializable]
public class PropertyData
{
    [field: Serialized] public PropertyQuery PropertyQuery { get; private set; }
    [field: Serialized] public float PermanentValue { get; private set; }
    [field: Serialized] public float TemporaryValue { get; private set; }
    [field: Serialized] public int PermanentValueLevel { get; private set; }

    public PropertyData(PropertyQuery propertyQuery, float permanentValue, float temporalValue)
    {
        PropertyQuery = propertyQuery;
        PermanentValue = permanentValue;
        TemporaryValue = temporalValue;
    }
}
