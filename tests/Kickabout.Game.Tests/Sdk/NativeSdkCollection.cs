namespace Kickabout.Game.Tests.Sdk;

/// <summary>
/// The native library and the environment variables it reads belong to the whole process, so
/// the tests that load it and read its event log run alone, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class NativeSdkCollection
{
    public const string Name = "Native SDK library";
}
