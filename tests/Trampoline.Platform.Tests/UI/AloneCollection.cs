/*
 * Defines the xUnit collection whose tests run with no others beside them.
 */
namespace Trampoline.Platform.Tests.UI;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AloneCollection
{
    public const string Name = "Runs alone";
}
