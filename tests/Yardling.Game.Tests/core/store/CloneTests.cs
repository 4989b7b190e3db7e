/*
 * Checks that XMLStoreClass.Clone returns an independent copy of a record graph, comparing
 * references for separateness and values for equality. Errors are observed through the harness
 * log, so an empty log is part of the expected result for a normal record.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Store;

[Collection(TestCollections.EngineState)]
public sealed class CloneTests : IDisposable
{
    private readonly EngineHarness harness = PhoneHarness.Create();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_clone_is_a_deep_copy_with_every_value()
    {
        var account = SampleAccount.Create();

        var copy = XMLStoreClass.Clone(account);

        Assert.NotSame(account, copy);
        Assert.NotSame(account.tools, copy.tools);
        // A copied list could still share its elements, so an element is compared by reference as
        // well.
        Assert.NotSame(account.actions_states![0], copy.actions_states![0]);
        Assert.Equal(account.nickName, copy.nickName);
        Assert.Equal(account.tools, copy.tools);
        Assert.Equal(account.places![0].position, copy.places![0].position);
        // Null lists must stay null and empty ones empty; the copy may not turn one into the
        // other.
        Assert.Null(copy.actions_done);
        Assert.Empty(copy.locations_open!);
        Assert.Empty(harness.Log);
    }

    [Fact]
    public void A_type_not_marked_serialisable_is_logged_and_copied_all_the_same()
    {
        var store = new XMLStoreClass();

        var copy = store.getClone();

        Assert.NotSame(store, copy);
        // The error is a log entry and not an exception: the caller still gets a usable copy.
        var error = Assert.Single(harness.Log);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Equal("Clone error: " + store, error.Message);
        Assert.Equal(".xml", copy.getSuffix());
    }
}
