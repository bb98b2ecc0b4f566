using AppCore.Platform.Logging;
using AppCore.Platform.Timing;

namespace AppCore.Platform.Nodes;

/// <summary>
/// A named-state animation player: each state is a short animation (usually tweens on the owner's nodes) with a
/// length. Playing a state starts it and, once its length has passed, raises <see cref="StateFinished"/>. The
/// states are set up in code where a view is built ("Show", "Hide", "Open", "Close").
/// </summary>
public sealed class AnimationPlayer
{
    private readonly Dictionary<string, (Action Play, double Length)> _states = new(StringComparer.Ordinal);
    private readonly List<string> _played = new();
    private TimerHandle? _finish;

    /// <summary>Makes a player whose timing ends when <paramref name="owner"/> is destroyed.</summary>
    public AnimationPlayer(Node owner) => Owner = owner;

    /// <summary>The node whose lifetime bounds the animations.</summary>
    public Node Owner { get; }

    /// <summary>The state played last, or none.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>True while the current state's length has not passed.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Every state played so far, in order.</summary>
    public IReadOnlyList<string> PlayedStates => _played;

    /// <summary>Raised with the state's name when a state's length has passed.</summary>
    public event Action<string>? StateFinished;

    /// <summary>Adds (or replaces) the state <paramref name="name"/>; returns the player for chaining.</summary>
    public AnimationPlayer AddState(string name, Action play, double length = 0)
    {
        _states[name] = (play, Math.Max(0, length));
        return this;
    }

    /// <summary>True when the player has a state called <paramref name="name"/>.</summary>
    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>
    /// Plays the state <paramref name="name"/>, cutting short the one playing. An unknown state logs a warning and
    /// changes nothing.
    /// </summary>
    public void Play(string name)
    {
        if (!_states.TryGetValue(name, out var state))
        {
            Owner.Stage?.Log.Warning("No animation state " + name + " on " + Owner.Name);
            return;
        }
        _finish?.Cancel();
        _finish = null;
        CurrentState = name;
        _played.Add(name);
        IsPlaying = true;
        state.Play();
        if (state.Length <= 0)
        {
            Finish(name);
            return;
        }
        _finish = Owner.After(state.Length, () => Finish(name));
        if (_finish == null) Finish(name);
    }

    private void Finish(string name)
    {
        if (CurrentState != name) return;
        IsPlaying = false;
        _finish = null;
        StateFinished?.Invoke(name);
    }
}
