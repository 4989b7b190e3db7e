/*
 * Keeps tests that use the shared engine state from running in parallel.
 */
using Yardling.Testing;

namespace Yardling.Engine.Tests;

[CollectionDefinition(TestCollections.EngineState, DisableParallelization = true)]
public sealed class EngineStateCollection
{
}
