namespace Brantoleum.RankServer.Storage;

/// <summary>The storage backends the ranking server can run on.</summary>
public enum StoreKind
{
    /// <summary>One SQLite file in WAL mode: the embedded default, for a single server process.</summary>
    Sqlite,

    /// <summary>PostgreSQL, shared by several server instances behind a load balancer.</summary>
    Postgres,
}
