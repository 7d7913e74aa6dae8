using Characters;

namespace Events;

// A factory brought a new character into the arena.
public class OnCharacterSpawned
{
    public Character SpawnedCharacter { get; private set; }

    public OnCharacterSpawned(Character character)
    {
        SpawnedCharacter = character;
    }
}
