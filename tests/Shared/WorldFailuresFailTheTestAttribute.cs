using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Xunit.Sdk;

[assembly: TestSupport.WorldFailuresFailTheTest]

namespace TestSupport;

/// <summary>
/// Fails every test whose headless worlds reported a failure it did not declare with
/// <see cref="HeadlessHost.ExpectFailure(string)"/>, also when the test forgot to dispose its host.
/// Applied to the whole assembly so no test class can go without it. xunit adds the verification's
/// exception to the test's own, so an assertion that failed as well stays visible beside it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class WorldFailuresFailTheTestAttribute : BeforeAfterTestAttribute
{
    // Test classes build their hosts in their constructors too, which run before Before.
    [ModuleInitializer]
    internal static void WatchEveryHost() => HostWatch.WatchEveryHost = true;

    public override void Before(MethodInfo methodUnderTest) => HostWatch.Begin();

    public override void After(MethodInfo methodUnderTest) => HostWatch.Current?.End();
}
