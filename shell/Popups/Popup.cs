using AppCore.Platform.Input;
using AppCore.Platform.Nodes;
using AppCore.Platform.Tweens;

namespace AppCore.Shell;

/// <summary>
/// The base of the popups: a full-screen node above the scene that blocks what lies behind it. It holds the shared
/// motions (the backdrop fading, the panel sliding between two marked places) and the self-destruction, so each
/// popup says only how it pops in and out.
/// </summary>
public class Popup : Node
{
    private bool _closing;
    private AppCore.Platform.Stage? _stage;

    /// <summary>Makes a popup node covering the screen.</summary>
    public Popup(string name = "") : base(name) => Size = Ui.Screen;

    /// <summary>True once a close began; further presses are ignored, so a callback never runs twice.</summary>
    public bool IsClosing => _closing;

    /// <summary>Fades <paramref name="backdrop"/> to <paramref name="alpha"/> and slides <paramref name="panel"/> to the y of <paramref name="endPoint"/>.</summary>
    protected static void SlideIn(Node? backdrop, Node? panel, Node? endPoint, float alpha, double fadeSeconds, double slideSeconds)
    {
        backdrop?.FadeTo(alpha, fadeSeconds).SetEase(Ease.Linear);
        if (panel is null || endPoint is null) return;
        panel.MoveYTo(endPoint.Position.Y, slideSeconds).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// Marks the popup as closing; false when it already was. A popup calls it first on every way out, so a second
    /// press on a closing popup does nothing.
    /// </summary>
    protected bool BeginClose()
    {
        if (_closing) return false;
        _closing = true;
        return true;
    }

    /// <summary>
    /// Fades <paramref name="backdrop"/> out and slides <paramref name="panel"/> to the y of <paramref name="startPoint"/>;
    /// when the slide ends, runs <paramref name="then"/> and destroys the popup. A popup destroyed before that (its
    /// scene went) runs nothing.
    /// </summary>
    protected void SlideOutAndDestroy(Node? backdrop, Node? panel, Node? startPoint, double fadeSeconds, double slideSeconds, Action? then = null)
    {
        backdrop?.FadeTo(0f, fadeSeconds).SetEase(Ease.Linear);
        if (panel is null || startPoint is null)
        {
            then?.Invoke();
            Destroy();
            return;
        }
        panel.MoveYTo(startPoint.Position.Y, slideSeconds).SetEase(Ease.InBack).Then(() =>
        {
            then?.Invoke();
            Destroy();
        });
    }

    /// <summary>
    /// Handles a key the player pressed while this popup is the front-most one and not closing (Enter, Escape); a
    /// key that reaches an input field never comes here. Does nothing unless overridden.
    /// </summary>
    protected virtual void OnKey(Key key) { }

    /// <inheritdoc />
    protected override void OnAwake()
    {
        _stage = Stage;
        if (_stage is not null) _stage.Input.KeyPressed += HandleKey;
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (_stage is not null) _stage.Input.KeyPressed -= HandleKey;
    }

    private void HandleKey(Key key)
    {
        if (_closing || !ActiveInHierarchy || !IsFrontMost(this)) return;
        OnKey(key);
    }

    /// <summary>
    /// True when <paramref name="popup"/> is the front-most live popup. Only the popup in front answers the keyboard:
    /// an alert over the store takes Escape, not the store below it.
    /// </summary>
    internal static bool IsFrontMost(Node popup)
    {
        var siblings = popup.Parent?.Children;
        if (siblings is null) return true;
        for (var i = siblings.Count - 1; i >= 0; i--)
        {
            var sibling = siblings[i];
            if (!sibling.Active || sibling.IsDestroyed) continue;
            return sibling == popup;
        }
        return false;
    }

    /// <summary>Plays a named sound through the sound manager, when there is one.</summary>
    protected static void Play(string sound) => SoundManager.Instance?.PlaySound(sound);
}
