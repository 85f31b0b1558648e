using Services.Server.Hosting;

var app = ServerHost.Build(args, Environment.GetEnvironmentVariable);
await app.RunAsync();
