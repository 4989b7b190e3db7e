/*
 * Keeps tests that name this collection from running beside others.
 */
using Yardling.Testing;

namespace Yardling.Game.Tests;

[CollectionDefinition(TestCollections.EngineState, DisableParallelization = true)]
public sealed class EngineStateCollection
{
}
