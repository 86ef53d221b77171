using Nerith.RecordServer;

// Addresses come from --urls or ASPNETCORE_URLS; the database and token from the environment.
RecordServerOptions options = RecordServerOptions.FromEnvironment();
WebApplication app = RecordServerApp.Build(options, args);
await RecordServerApp.PrepareAsync(app);
app.Logger.LogInformation("Records kept in {Store}", options.Postgres != null ? "PostgreSQL" : options.SqlitePath);
await app.RunAsync();
