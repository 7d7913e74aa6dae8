using Engine;

namespace Characters.Enemy;

// Names a renderer whose material dissolves; the enemies dissolve from their own renderer lists instead.
[Serializable]
public struct CharacterDissolveMaterial
{
    [field: Serialized] public Renderer MaterialHolder { get; set; }
}
