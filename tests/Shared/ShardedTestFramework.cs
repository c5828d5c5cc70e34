using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Corvanth.Tests;

/// <summary>
/// xunit as usual, except that a process started with CORVANTH_TEST_SHARD=k/n runs only the k-th of
/// n shares of the assembly's tests (see <see cref="TestShardPlan"/>); CORVANTH_TEST_TIMES names
/// the recorded class times the shares are balanced on. Without the variable every test runs.
/// The engine's state is process-wide, so the test script runs a project as several processes
/// rather than tests side by side in one.
/// </summary>
internal sealed class ShardedTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    public const string ShardVariable = "CORVANTH_TEST_SHARD";
    public const string TimesVariable = "CORVANTH_TEST_TIMES";

    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName) =>
        new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformationProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformationProvider, diagnosticMessageSink)
    {
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions) =>
            base.RunTestCases(OwnShare(testCases), executionMessageSink, executionOptions);

        private static IEnumerable<IXunitTestCase> OwnShare(IEnumerable<IXunitTestCase> testCases)
        {
            string? shard = Environment.GetEnvironmentVariable(ShardVariable);
            if (string.IsNullOrWhiteSpace(shard)) return testCases;
            // Running everything would run some tests twice across the processes, and running nothing would pass: the run fails.
            if (!TestShardPlan.TryParseShard(shard, out int index, out int count))
                throw new InvalidOperationException($"{ShardVariable}=\"{shard}\" is not k/n with 1 <= k <= n.");
            IXunitTestCase[] all = [.. testCases];
            ShardedCase[] cases = [.. all.Select(c => new ShardedCase(
                c.TestMethod.TestClass.TestCollection.DisplayName, c.TestMethod.TestClass.Class.Name, c.DisplayName, c.UniqueID))];
            int[] plan = TestShardPlan.Assign(cases, ReadTimes(), count);
            return all.Where((_, i) => plan[i] == index - 1).ToArray();
        }

        private static Dictionary<string, TestShardPlan.ClassTime> ReadTimes()
        {
            string? path = Environment.GetEnvironmentVariable(TimesVariable);
            if (string.IsNullOrWhiteSpace(path)) return [];
            try
            {
                return TestShardPlan.ReadTimes(File.ReadLines(path), message => Console.Error.WriteLine(path + ": " + message));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Every process of the run meets the same missing file, so the shares still agree.
                Console.Error.WriteLine($"The test times {path} could not be read ({e.Message}); the shares count cases instead.");
                return [];
            }
        }
    }
}
