namespace Brantoleum.RankServer.Tests.Support;

/// <summary>The store a test suite runs against.</summary>
public enum Backend
{
    Sqlite,
    Postgres,
}
