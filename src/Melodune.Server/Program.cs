using Melodune.Server.Hosting;

var builder = WebApplication.CreateBuilder(args);
builder.Services.AddServer(builder.Configuration);
var app = builder.Build();
app.UseServer();
app.Run();

/// <summary>The standalone server; tests start it through this type.</summary>
public partial class Program;
