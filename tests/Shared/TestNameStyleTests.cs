using System.Reflection;
using System.Text.RegularExpressions;

namespace TestSupport;

/// <summary>Compiled into every test assembly, so each one holds its own tests to the house style.</summary>
public sealed partial class TestNameStyleTests
{
    // A sentence that starts with a capital, its words joined by underscores.
    [GeneratedRegex("^[A-Z][A-Za-z0-9]*(_[A-Za-z0-9]+)+$")]
    private static partial Regex Sentence();

    [Fact]
    public void Every_test_is_named_by_a_behaviour_sentence_with_underscores()
    {
        var offenders = typeof(TestNameStyleTests).Assembly.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(m => m.IsDefined(typeof(FactAttribute), inherit: true) && !Sentence().IsMatch(m.Name))
            .Select(m => $"{m.DeclaringType.Name}.{m.Name}")
            .ToList();

        Assert.True(offenders.Count == 0, "not named as a sentence with underscores: " + string.Join(", ", offenders));
    }
}
