namespace Tallgrass.Engine.Tests.Core;

/// <summary>
/// Tests that set what belongs to the whole process, not to one runtime (the window's "the world is drawn"
/// flag: there is one window): they run on their own, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideTests
{
    public const string Name = "the process's window flag";
}
