using Lootline.Server;

// Standalone: dotnet run --project src/Lootline.Server -c Release -- --urls http://0.0.0.0:5080 [--db "Host=...;Database=..."]
WebApplication app;
try
{
    app = GameServer.Build(args);
}
catch (StoreStartException e)
{
    Console.Error.WriteLine("Lootline.Server: " + e.Message);
    return 2;
}
app.Run();
return 0;
