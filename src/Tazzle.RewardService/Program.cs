using System.Runtime.InteropServices;
using Tazzle.RewardService;

if (args is ["--help"] or ["-h"])
{
    Console.WriteLine(ServiceCommandLine.Usage);
    return 0;
}

var options = ServiceCommandLine.Parse(args, out var error);
if (options == null)
{
    Console.Error.WriteLine($"error: {error}");
    Console.Error.WriteLine(ServiceCommandLine.Usage);
    return 2;
}

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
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
    Console.WriteLine($"reward service listening on {host.Url} (data in {Path.GetFullPath(options.DataDir)}); Ctrl+C stops it");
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
