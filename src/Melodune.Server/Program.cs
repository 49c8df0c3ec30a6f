using Melodune.Server.Hosting;

var app = WebApplication.CreateBuilder(args).AddServer().Build();
app.UseServer();
app.Run();

/// <summary>The standalone server; tests start it through this type.</summary>
public partial class Program;
