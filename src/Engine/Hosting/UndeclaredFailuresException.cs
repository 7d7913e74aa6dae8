using System.Text;

namespace Engine;

/// <summary>A headless world reported failures nobody declared, or a declared failure never came.</summary>
public sealed class UndeclaredFailuresException : Exception
{
    public UndeclaredFailuresException(IReadOnlyList<Exception> undeclared, IReadOnlyList<string> missing)
        : base(Describe(undeclared, missing))
    {
        Undeclared = undeclared;
        Missing = missing;
    }

    /// <summary>The failures the world reported that no declaration covers, in the order they happened.</summary>
    public IReadOnlyList<Exception> Undeclared { get; }

    /// <summary>Descriptions of the declared failures that never came.</summary>
    public IReadOnlyList<string> Missing { get; }

    private static string Describe(IReadOnlyList<Exception> undeclared, IReadOnlyList<string> missing)
    {
        var text = new StringBuilder();
        if (undeclared.Count > 0)
        {
            text.Append("the world reported ").Append(undeclared.Count)
                .Append(undeclared.Count == 1 ? " failure" : " failures").Append(" the test did not declare as expected:");
            for (int i = 0; i < undeclared.Count; i++)
                text.AppendLine().Append('[').Append(i + 1).Append("] ").Append(undeclared[i]);
        }
        foreach (var description in missing)
        {
            if (text.Length > 0) text.AppendLine();
            text.Append("expected ").Append(description).Append(", but the world reported none");
        }
        return text.ToString();
    }
}
