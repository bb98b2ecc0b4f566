using Kestrel.Server.LoadTest;

using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    // Ctrl+C ends the run early but still prints what was measured.
    e.Cancel = true;
    stop.Cancel();
};
return await LoadRun.RunAsync(args, Console.Out, Console.Error, stop.Token);
