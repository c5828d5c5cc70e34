using Xunit.Abstractions;

namespace Corvanth.Tests;

/// <summary>
/// Runs the test classes in the order of their names. xunit's own order follows ids it makes anew
/// on each run, so a class that leaves shared engine state behind would meet a different
/// neighbour every run; in name order every machine and folder runs them alike.
/// </summary>
internal sealed class TestCollectionsByName : ITestCollectionOrderer
{
    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections) =>
        testCollections.OrderBy(collection => collection.DisplayName, StringComparer.Ordinal);
}
