using Engine;
using PropertySystem;

namespace Content;

/// <summary>
/// Builds property assets for the character and engine templates, filled the way stored asset data fills
/// them. Each row starts with its permanent and live values equal.
/// </summary>
public static class PropertyAssets
{
    public static CharacterPropertiesSO Create(string entityId, bool isSaveable, params (PropertyQuery query, float value)[] rows)
    {
        var asset = DataAsset.Create<CharacterPropertiesSO>(string.IsNullOrEmpty(entityId) ? null : entityId);

        var rowList = new List<PropertyData>(rows.Length);
        foreach (var (query, value) in rows) rowList.Add(new PropertyData(query, value, value));

        asset.Set(BackingField(nameof(CharacterPropertiesSO.IsSaveable)), isSaveable)
             .Set(BackingField(nameof(CharacterPropertiesSO.EntityId)), entityId ?? string.Empty)
             .Set(BackingField(nameof(CharacterPropertiesSO.PropertySaveDatas)), rowList);
        return asset;
    }

    private static string BackingField(string propertyName) => $"<{propertyName}>k__BackingField";
}
