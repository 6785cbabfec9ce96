using Pelmaviston.Server.Events;

var builder = WebApplication.CreateBuilder(args);
builder.Services.AddPelmavistonEvents();
var app = builder.Build();
app.MapPelmavistonEvents();
app.Run();
