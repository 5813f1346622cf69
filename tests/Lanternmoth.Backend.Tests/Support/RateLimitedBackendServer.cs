namespace Lanternmoth.Backend.Tests.Support;

/// <summary>A backend that allows three requests per address in an hour-long window.</summary>
public sealed class RateLimitedBackendServer : BackendServer
{
    public const int PermitLimit = 3;

    protected override void AddArguments(List<string> args)
    {
        args.Add($"--Backend:RateLimit:PermitLimit={PermitLimit}");
        args.Add("--Backend:RateLimit:WindowSeconds=3600");
    }
}
