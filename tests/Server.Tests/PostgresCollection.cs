namespace Server.Tests;

/// <summary>The tests that share one PostgreSQL cluster; each still makes its own database.</summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "PostgreSQL";
}
