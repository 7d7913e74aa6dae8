using Characters;

namespace Events;

// A character's health reached zero.
public class OnCharacterDied
{
    public Character Character { get; }

    public OnCharacterDied(Character character)
    {
        Character = character;
    }
}
