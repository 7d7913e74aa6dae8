using Characters;

namespace Events;

// An attack animation reached its hit moment; the character is the attacker, not the one hit.
public class OnCharacterAttacked
{
    public Character AttackedCharacter { get; private set; }

    public OnCharacterAttacked(Character attackedCharacter)
    {
        AttackedCharacter = attackedCharacter;
    }
}
