using Nerith.RecordServer;

// Settings from appsettings.json, the environment and the command line (see README.md beside this file).
WebApplication app;
try { app = RecordServerApp.Build(args); }
catch (InvalidOperationException e)
{
    Console.Error.WriteLine("Record server not started: " + e.Message);
    return 2;
}
await RecordServerApp.PrepareAsync(app);
await app.RunAsync();
return 0;
