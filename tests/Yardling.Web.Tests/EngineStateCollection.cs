/*
 * Puts tests sharing the engine's state in one unparallelized collection with one browser.
 */
using Yardling.Testing;

namespace Yardling.Web.Tests;

[CollectionDefinition(TestCollections.EngineState, DisableParallelization = true)]
public sealed class EngineStateCollection : ICollectionFixture<Browser.BrowserFixture>
{
}
