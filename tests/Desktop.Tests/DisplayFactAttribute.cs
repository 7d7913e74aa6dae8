namespace Desktop.Tests;

/// <summary>A test that needs a real window: skipped, with the reason, where no X display is available.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string NoDisplayReason = "needs an X display (DISPLAY is not set); run under xvfb-run";

    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = NoDisplayReason;
    }
}
