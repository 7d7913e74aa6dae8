using PropertySystem;

namespace Events;

// A property of this manager changed; train engines re-apply their speed on it.
public class OnPropertyUpgraded
{
    public CharacterPropertyManager CharacterPropertyManager { get; private set; }
    public PropertyQuery PropertyQuery { get; private set; }

    public OnPropertyUpgraded(CharacterPropertyManager characterPropertyManager, PropertyQuery propertyQuery)
    {
        CharacterPropertyManager = characterPropertyManager;
        PropertyQuery = propertyQuery;
    }
}
