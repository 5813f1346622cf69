using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Lanternmoth.Backend.Tests.Support;

/// <summary>A backend whose log lines, at the configured levels, are kept for inspection.</summary>
public sealed class LoggingBackendServer : BackendServer
{
    public CapturedLog Log { get; } = new();

    protected override void AddArguments(List<string> args) =>
        args.Add("--Logging:LogLevel:Default=Information");

    protected override void Configure(WebApplicationBuilder builder) =>
        builder.Logging.Services.AddSingleton<ILoggerProvider>(Log);
}
