using Xunit.Abstractions;
using Xunit.Sdk;

namespace QVPlay.Server.Tests.Support;

/// <summary>
/// A fact that runs once per store: in a class whose name ends in "OnPostgres" it needs a PostgreSQL
/// server (QVPLAY_TEST_PG) and is skipped with a message when there is none.
/// </summary>
[XunitTestCaseDiscoverer("QVPlay.Server.Tests.Support.StoreFactDiscoverer", "QVPlay.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;

public sealed class StoreFactDiscoverer(IMessageSink diagnostics) : IXunitTestCaseDiscoverer
{
    public IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod method, IAttributeInfo attribute)
    {
        yield return new StoreTestCase(diagnostics, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method);
    }
}

public sealed class StoreTestCase : XunitTestCase
{
    [Obsolete("For deserialization only")]
    public StoreTestCase() { }

    public StoreTestCase(IMessageSink diagnostics, TestMethodDisplay display, TestMethodDisplayOptions options, ITestMethod method)
        : base(diagnostics, display, options, method) { }

    protected override string GetSkipReason(IAttributeInfo factAttribute) =>
        TestMethod.TestClass.Class.Name.EndsWith("OnPostgres", StringComparison.Ordinal) && Backend.PostgresConnectionString is null
            ? "PostgreSQL tests need a server: set QVPLAY_TEST_PG to a connection string (see .ci/postgres.sh)"
            : base.GetSkipReason(factAttribute);
}
