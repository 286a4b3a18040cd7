namespace Runaway.Services;

/// <summary>Where the server keeps its data: an SQLite file in a folder, or a PostgreSQL database.</summary>
public sealed record ServiceOptions(string DataFolder, string? PostgresConnection)
{
    public const string PostgresVariable = "RUNAWAY_SERVICES_POSTGRES";

    public static string DefaultDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "runaway-services");

    public ServiceStore Open() =>
        PostgresConnection != null ? ServiceStore.OpenPostgres(PostgresConnection) : ServiceStore.OpenSqlite(DataFolder);
}
