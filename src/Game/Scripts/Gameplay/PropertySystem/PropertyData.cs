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

    /// <summary>Overwrites both values; returns this row so a caller can keep working on it.</summary>
    public PropertyData SetDataInternally(float permanentValue, float temporalValue)
    {
        PermanentValue = permanentValue;
        TemporaryValue = temporalValue;
        return this;
    }

    /// <summary>A separate row with the same four values, level included.</summary>
    public PropertyData Clone()
    {
        return new PropertyData(PropertyQuery, PermanentValue, TemporaryValue)
        {
            PermanentValueLevel = PermanentValueLevel,
        };
    }
}
