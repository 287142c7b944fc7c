namespace Ostravel.App.Tests;

/// <summary>The tests that read the release builds share one run of the release script.</summary>
[CollectionDefinition(Name)]
public sealed class ReleaseBuildsCollection : ICollectionFixture<ReleaseBuilds>
{
    public const string Name = "Release builds";
}
