namespace AppCore.Backend;

/// <summary>A reply record that can tell, once read, whether it carries what the game reads from it.</summary>
public interface IBackendRecord
{
    /// <summary>
    /// Fills members the game does not rely on with empty values where the reply left them null, and tells whether
    /// every member the game reads is present.
    /// </summary>
    bool Complete();
}
