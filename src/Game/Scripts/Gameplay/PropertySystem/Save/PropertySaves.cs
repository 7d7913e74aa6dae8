using Engine;

namespace PropertySystem.Save;

/// <summary>
/// The saved property values of every entity, kept in the game data and carried in its file. A record
/// is known by its entity id (compared exactly, case included) together with its row's query.
/// </summary>
[Serializable]
public class PropertySaves
{
    [field: Serialized] public List<PropertySaveableData> PropertySaveDatas { get; private set; } = new();

    /// <summary>
    /// The record of <paramref name="data"/>'s query for entity <paramref name="id"/>. Asking always yields
    /// one: a missing record is created around <paramref name="data"/> itself and kept.
    /// </summary>
    public PropertySaveableData GetProperty(PropertyData data, string id)
    {
        var found = Find(id, data.PropertyQuery);
        if (found != null) return found;

        var created = new PropertySaveableData(id, data);
        SaveProperty(created);
        return created;
    }

    /// <summary>Copies the values into the existing record of the same pair, or keeps the record itself when there is none.</summary>
    public void SaveProperty(PropertySaveableData saveData)
    {
        var existing = Find(saveData.Id, saveData.PropertyData.PropertyQuery);
        if (existing == null)
        {
            PropertySaveDatas.Add(saveData);
            return;
        }

        // The existing row object and its level stay: managers and other records may hold that row.
        existing.PropertyData.SetDataInternally(saveData.PropertyData.PermanentValue, saveData.PropertyData.TemporaryValue);
    }

    private PropertySaveableData Find(string id, PropertyQuery query)
    {
        for (int i = 0; i < PropertySaveDatas.Count; i++)
        {
            var record = PropertySaveDatas[i];
            // A record loaded without its row can match nothing.
            if (record?.PropertyData == null) continue;
            if (record.PropertyData.PropertyQuery == query && string.Equals(record.Id, id, StringComparison.Ordinal))
                return record;
        }

        return null;
    }
}
