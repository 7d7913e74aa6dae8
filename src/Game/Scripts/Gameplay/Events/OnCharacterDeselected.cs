using Characters;

namespace Events;

// A character stopped being the selected one.
public class OnCharacterDeselected
{
    public Character DeselectedCharacter { get; private set; }

    public OnCharacterDeselected(Character deselectedCharacter)
    {
        DeselectedCharacter = deselectedCharacter;
    }
}
