namespace App.Tests;

/// <summary>Where a held request stops: before it leaves the game, or after the backend has answered it.</summary>
public enum Hold
{
    BeforeSending,
    AfterTheAnswer,
}

/// <summary>
/// The game's HTTP road to the backend, with a gate that can stop the next request whose path starts with a given
/// prefix, as a game killed at that moment would leave it: never sent, or answered by the backend but never heard.
/// <see cref="Reached"/> says when the gate has done it. Every other request passes.
/// </summary>
public sealed class RequestGate : DelegatingHandler
{
    private readonly TaskCompletionSource _reached = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private string? _prefix;
    private Hold _hold;
    private Action? _beforeTheAnswerIsHeard;

    public RequestGate() : base(new SocketsHttpHandler { AllowAutoRedirect = false }) { }

    public Task Reached => _reached.Task;

    /// <summary>Holds the next request under <paramref name="pathPrefix"/> at <paramref name="hold"/>.</summary>
    public void Arm(string pathPrefix, Hold hold)
    {
        _hold = hold;
        Volatile.Write(ref _prefix, pathPrefix);
    }

    /// <summary>Lets the next request under <paramref name="pathPrefix"/> through, running <paramref name="action"/> once its answer is in, before the game hears it.</summary>
    public void ArmBeforeTheAnswerIsHeard(string pathPrefix, Action action)
    {
        _beforeTheAnswerIsHeard = action;
        Arm(pathPrefix, Hold.AfterTheAnswer);
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var prefix = Volatile.Read(ref _prefix);
        if (prefix is null || !request.RequestUri!.AbsolutePath.StartsWith(prefix, StringComparison.Ordinal) ||
            Interlocked.CompareExchange(ref _prefix, null, prefix) != prefix)
            return await base.SendAsync(request, cancellationToken);

        if (_hold == Hold.AfterTheAnswer)
        {
            var answer = await base.SendAsync(request, cancellationToken);
            if (_beforeTheAnswerIsHeard is { } action)
            {
                await answer.Content.LoadIntoBufferAsync(cancellationToken);
                action();
                _reached.TrySetResult();
                return answer;
            }
            answer.Dispose();
        }
        _reached.TrySetResult();
        // The game is killed from here on: the request never completes for it.
        await Task.Delay(Timeout.Infinite, cancellationToken);
        throw new OperationCanceledException(cancellationToken);
    }
}
