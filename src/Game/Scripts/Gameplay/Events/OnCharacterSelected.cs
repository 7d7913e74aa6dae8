using Characters;

namespace Events;

// A character became the selected one.
public class OnCharacterSelected
{
    public Character SelectedCharacter { get; private set; }

    public OnCharacterSelected(Character selectedCharacter)
    {
        SelectedCharacter = selectedCharacter;
    }
}
