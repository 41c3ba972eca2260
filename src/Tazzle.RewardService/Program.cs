/*
 * Runs the reward service as a console process: it parses the arguments, ties Ctrl+C and SIGTERM
 * to one cancellation source, starts the host with that token and waits on it until a signal
 * comes, then disposes the host. Exit code 2 means unusable arguments, 1 a failed start, 0 help or
 * a stop by signal.
 */
using System.Runtime.InteropServices;
using Tazzle.RewardService;

if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(ServiceCommandLine.Usage);
    return 0;
}

var options = ServiceCommandLine.Parse(args, Environment.GetEnvironmentVariable, out var error);
if (options == null)
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(ServiceCommandLine.Usage);
    return 2;
}

if (ServiceCommandLine.ShowsSecret(args))
{
    Console.Error.WriteLine($"warning: --secret shows the secret in every process listing; prefer --secret-file or {ServiceCommandLine.SecretVariable}");
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Without this the runtime would end the process at once, before the wait below can end and
    // the host be disposed.
    e.Cancel = true;
    stop.Cancel();
};
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
{
    context.Cancel = true;
    stop.Cancel();
});

RewardServiceHost host;
try
{
    host = await RewardServiceHost.StartAsync(options, stop.Token);
}
catch (Exception e) when (e is not OperationCanceledException)
{
    Console.Error.WriteLine($"error: the reward service did not start: {e.Message}");
    return 1;
}

await using (host)
{
    Console.WriteLine($"reward service listening on {host.Url}, reviews in {host.Storage}; Ctrl+C stops it");
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
        Console.WriteLine("reward service stopping");
    }
}

return 0;
