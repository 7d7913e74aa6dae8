namespace PropertySystem.Save;

// A saved property row and the entity it belongs to. It holds the row it is given, not a copy.
[Serializable]
public class PropertySaveableData
{
    public string Id;
    public PropertyData PropertyData;

    public PropertySaveableData(string id, PropertyData propertyData)
    {
        Id = id;
        PropertyData = propertyData;
    }
}
