namespace Events;

// The main base's health ran out: the run is over.
public class OnBaseDied
{
    public OnBaseDied()
    {
    }
}
