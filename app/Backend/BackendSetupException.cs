namespace AppCore.App.Backend;

/// <summary>The game cannot reach a backend as configured; the message says why in one sentence for the operator.</summary>
public sealed class BackendSetupException(string message, Exception? inner = null) : Exception(message, inner);
