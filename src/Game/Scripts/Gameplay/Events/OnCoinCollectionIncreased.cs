namespace Events;

// The rate at which coins come in went up.
public class OnCoinCollectionIncreased
{
    public float CoinCollectionPerSeconds { get; private set; }

    public OnCoinCollectionIncreased(float coinCollectionPerSeconds)
    {
        CoinCollectionPerSeconds = coinCollectionPerSeconds;
    }
}
