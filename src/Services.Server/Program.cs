using Services.Server.Hosting;

return await ServerProgram.RunAsync(args, Environment.GetEnvironmentVariable, Console.Error);
