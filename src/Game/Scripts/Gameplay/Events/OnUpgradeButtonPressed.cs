namespace Events;

// The upgrade button was pressed.
public class OnUpgradeButtonPressed
{
    public OnUpgradeButtonPressed()
    {
    }
}
