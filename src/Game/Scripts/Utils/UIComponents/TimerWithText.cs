using Engine;

namespace CommonComponents;

/// <summary>
/// A countdown shown as minutes and seconds. It runs on game time, so it stands still while the game is
/// paused, and raises its event once when it runs out. Every enabling starts it again from the full length.
/// </summary>
public class TimerWithText : GameBehaviour
{
    [Serialized] private WorldText timerText;
    [Serialized] private bool timeDecreasingEnabled;
    [Serialized] private float intervalBetweenEachSimulation;
    public GameEvent OnTimerReachedZero;

    private float _remainingSeconds;
    // The whole seconds on the label, so the text is rebuilt once a second rather than every frame.
    private int _shownSeconds = -1;

    protected override void OnEnabled()
    {
        Restart();
    }

    protected override void OnStart()
    {
        Restart();
    }

    protected override void OnUpdate()
    {
        if (!timeDecreasingEnabled) return;
        _remainingSeconds -= Time.DeltaTime;
        SetTimer();
    }

    /// <summary>Lets scene events pause and resume the countdown; the shown time stays while paused.</summary>
    public void SetDecreasingEnablity(bool isEnabled)
    {
        timeDecreasingEnabled = isEnabled;
    }

    internal void SetTimer()
    {
        // Past zero by half a second or more the rounded count turns negative; the clock then reads 0:00
        // rather than a negative reading, since the countdown has run out either way.
        int seconds = Math.Max(0, (int)MathF.Round(_remainingSeconds, MidpointRounding.ToEven));
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            int minutes = seconds / 60;
            int rest = seconds % 60;
            timerText.Text = string.Format("{0}:{1}{2}", minutes, rest < 10 ? "0" : string.Empty, rest);
        }

        if (_remainingSeconds <= 0f)
        {
            OnTimerReachedZero?.Invoke();
            timeDecreasingEnabled = false;
        }
    }

    private void Restart()
    {
        timeDecreasingEnabled = true;
        _remainingSeconds = intervalBetweenEachSimulation;
        _shownSeconds = -1;
        SetTimer();
    }
}
