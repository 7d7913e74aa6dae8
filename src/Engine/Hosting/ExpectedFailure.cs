namespace Engine;

/// <summary>A failure a headless run provokes on purpose, and whether one came.</summary>
internal sealed class ExpectedFailure
{
    private readonly Func<Exception, bool> _match;

    public ExpectedFailure(string description, Func<Exception, bool> match)
    {
        Description = description;
        _match = match;
    }

    public string Description { get; }
    public bool Seen { get; private set; }
    public bool ReportedMissing { get; set; }

    public bool Covers(Exception failure)
    {
        if (!_match(failure)) return false;
        Seen = true;
        return true;
    }

    /// <summary>Failures often arrive wrapped (a task's aggregate, a reflected call), so the inner messages count too.</summary>
    public static bool Says(Exception failure, string fragment)
    {
        for (var ex = failure; ex != null; ex = ex.InnerException)
        {
            if (ex.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }
}
