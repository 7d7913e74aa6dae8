namespace PropertySystem.Save;

// A saved property row and the entity it belongs to.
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
