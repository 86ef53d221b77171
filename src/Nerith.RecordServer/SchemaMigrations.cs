using System.Data.Common;

namespace Nerith.RecordServer;

/// <summary>
/// The schema's numbered steps: a database records the number it has reached in record_schema, and
/// at start the steps above it run in order in one transaction, so a failed step leaves the schema
/// as it was. Step 1 is the schema from before it had a number and adopts such a database as it is.
/// </summary>
public static class SchemaMigrations
{
    /// <summary>Applies the missing steps; returns the version before and after.</summary>
    /// <param name="serialise">Run first inside the transaction so two servers starting at once take turns (null where the database already does).</param>
    public static async Task<(int From, int To)> ApplyAsync(DbConnection connection, IReadOnlyList<string> steps, string? serialise, CancellationToken cancel)
    {
        await using DbTransaction transaction = await connection.BeginTransactionAsync(cancel);
        if (serialise != null) await ExecuteAsync(connection, transaction, serialise, cancel);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS record_schema (version integer NOT NULL)", cancel);
        await using DbCommand read = Command(connection, transaction, "SELECT MAX(version) FROM record_schema");
        int from = await read.ExecuteScalarAsync(cancel) is { } v and not DBNull ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : 0;
        if (from > steps.Count)
            throw new InvalidOperationException($"the database's schema is version {from}, newer than this server's {steps.Count}; run a newer server");
        for (int step = from; step < steps.Count; step++)
            await ExecuteAsync(connection, transaction, steps[step], cancel);
        if (from < steps.Count)
        {
            await ExecuteAsync(connection, transaction, "DELETE FROM record_schema", cancel);
            await ExecuteAsync(connection, transaction, $"INSERT INTO record_schema (version) VALUES ({steps.Count})", cancel);
        }
        await transaction.CommitAsync(cancel);
        return (from, steps.Count);
    }

    static async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken cancel)
    {
        await using DbCommand command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancel);
    }

    static DbCommand Command(DbConnection connection, DbTransaction transaction, string sql)
    {
        DbCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        return command;
    }
}
