namespace Events;

// The player's coin count was set.
public class OnCoinCountChanged
{
    public int CurrentCoinCount { get; private set; }

    public OnCoinCountChanged(int currentCoinCount)
    {
        CurrentCoinCount = currentCoinCount;
    }
}
