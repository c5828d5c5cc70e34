using Xunit.Abstractions;
using Xunit.Sdk;

namespace Corvanth.Tests;

/// <summary>Runs a class's tests in the order of their names and arguments, the same on every run.</summary>
internal sealed class TestCasesByName : ITestCaseOrderer
{
    public IEnumerable<TTestCase> OrderTestCases<TTestCase>(IEnumerable<TTestCase> testCases) where TTestCase : ITestCase =>
        testCases.OrderBy(testCase => testCase.DisplayName, StringComparer.Ordinal);
}
