namespace Risefall.Social;

/// <summary>The little that differs between the databases the store runs on.</summary>
public abstract class SqlDialect
{
    /// <summary>Column type of a generated 64-bit primary key.</summary>
    public abstract string IdentityColumn { get; }

    /// <summary>A statement that holds other instances off the schema while this one updates it; null for none.</summary>
    public virtual string? MigrationLockSql => null;

    /// <summary>What a SELECT ends with to hold the rows it read until the transaction ends; SQLite has one
    /// writer at a time, so nothing.</summary>
    public virtual string LockRow => "";

    /// <summary>Whether the error means another writer won a unique key (a friend code drawn twice).</summary>
    public abstract bool IsUniqueViolation(Exception error);

    /// <summary>Whether the error means the database could not be reached or is busy: worth trying again.</summary>
    public abstract bool IsTransient(Exception error);
}

public sealed class SqliteDialect : SqlDialect
{
    public static readonly SqliteDialect Instance = new();

    public override string IdentityColumn => "INTEGER PRIMARY KEY";

    // 19: SQLITE_CONSTRAINT.
    public override bool IsUniqueViolation(Exception error) =>
        error is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 19 };

    // 5: SQLITE_BUSY, 6: SQLITE_LOCKED.
    public override bool IsTransient(Exception error) =>
        error is Microsoft.Data.Sqlite.SqliteException { SqliteErrorCode: 5 or 6 };
}
