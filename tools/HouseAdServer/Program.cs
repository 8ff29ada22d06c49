/*
 * Runs the server until SIGINT or SIGTERM. Bad arguments or a failed start end it early with a
 * message on standard error. Otherwise Stop completes the task awaited before the server is
 * disposed.
 */
using System.Runtime.InteropServices;
using HouseAdServer;

if (CommandLine.AsksForHelp(args))
{
    Console.Out.WriteLine(CommandLine.Usage);
    return 0;
}
var (options, error) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(CommandLine.Usage);
    return CommandLine.ExitBadArguments;
}

// Registered before the start, so a signal during startup still ends the later wait.
var stop = new TaskCompletionSource();
using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);

HouseAdServerHandle server;
try
{
    server = await HouseAdServerApp.StartAsync(options);
}
catch (ServerStartException e)
{
    Console.Error.WriteLine(e.Message);
    return CommandLine.ExitCannotStart;
}
await using (server)
{
    Console.Out.WriteLine($"listening on {server.BaseAddress}");
    Console.Out.Flush();
    if (options.AccessToken == HouseAdServer.Protocol.AccessToken.DevelopmentKey)
        Console.Error.WriteLine($"warning: the access token is the built-in development key; set {CommandLine.KeyVariable} or --key-file "
            + "for anything but local tests");
    await stop.Task;
}
return 0;

void Stop(PosixSignalContext context)
{
    // Without this, the signal's default action could end the process before disposal.
    context.Cancel = true;
    stop.TrySetResult();
}
