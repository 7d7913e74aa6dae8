using Engine;

namespace PropertySystem.Save;

// The saved property values of every entity, kept in the game data and carried in its file.
[Serializable]
public class PropertySaves
{
    [field: Serialized] public List<PropertySaveableData> PropertySaveDatas { get; private set; } = new();
}
