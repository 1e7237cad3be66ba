using Lootline.Server;

// Standalone: dotnet run --project src/Lootline.Server -c Release -- --urls http://0.0.0.0:5080 [--db "Host=...;Database=..."]
GameServer.Build(args).Run();
