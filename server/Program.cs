using System.Runtime.InteropServices;
using Kestrel.Server;

using var stop = new CancellationTokenSource();

void RequestStop(PosixSignalContext context)
{
    // Stop gracefully instead of letting the runtime end the process mid-request.
    context.Cancel = true;
    stop.Cancel();
}

using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestStop);
using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestStop);
return await ServerCommandLine.RunAsync(args, Console.Out, Console.Error, stop.Token);
