namespace Events;

// The main base took a hit; it is the only sender, so the message carries nothing.
public class OnBaseGotAttacked
{
    public OnBaseGotAttacked()
    {
    }
}
