using Characters;
using Engine;
using WeaponSystem.AmmoSystem;

/// <summary>One nozzle of a flamethrower: the flame zone it lights, and the character it is meant for (handed on, unused).</summary>
[Serializable]
public struct FlamethrowerOutput
{
    public FlamethrowerOutput(AmmoFlamethrowerZone flameZone, Character targetCharacter = null)
    {
        FlameZone = flameZone;
        TargetCharacter = targetCharacter;
    }

    [field: Serialized] public AmmoFlamethrowerZone FlameZone { get; private set; }
    [field: Serialized] public Character TargetCharacter { get; private set; }
}
