using Engine;

namespace PropertySystem;

/// <summary>
/// The default property rows of one kind of character or train engine. Saveable assets hand their rows
/// to the game data under <see cref="EntityId"/>, so kinds that must not share saved values need distinct ids.
/// </summary>
[AssetMenu("Scriptable Objects/Character Properties", "CharacterProperties", 0)]
public class CharacterPropertiesSO : DataAsset
{
    [field: Serialized] public bool IsSaveable { get; private set; } = true;
    [field: Serialized] public string EntityId { get; private set; } = string.Empty;
    [field: Serialized] public List<PropertyData> PropertySaveDatas { get; private set; } = new();
}
