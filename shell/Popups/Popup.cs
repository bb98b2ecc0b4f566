using AppCore.Platform.Input;
using AppCore.Platform.Nodes;
using AppCore.Platform.Tweens;

namespace AppCore.Shell;

/// <summary>
/// The base of every popup: a full-screen node above the scene with a dimming backdrop that blocks what lies behind
/// it. The base opens and closes the popup, plays its opening and closing sounds, answers Enter and Escape while the
/// popup is the front-most one, ignores every way out after the first, and destroys the popup once it has popped
/// out. A popup says only how it pops in and out, which sounds and keys it has, and builds its content; the dialogs
/// that slide up with the popup sounds say even less, through <see cref="SlidingPopup"/>.
/// </summary>
public abstract class Popup : Node
{
    /// <summary>How far a popup's backdrop dims the scene behind it.</summary>
    public const float BackdropAlpha = 0.7f;

    private bool _closing;
    private AppCore.Platform.Stage? _stage;

    /// <summary>Makes a popup node covering the screen, its backdrop first so that everything else draws above it.</summary>
    protected Popup(string name) : base(name)
    {
        Size = Ui.Screen;
        Backdrop = AddChild(Ui.Backdrop());
    }

    /// <summary>True once a close began; further presses are ignored, so a callback never runs twice.</summary>
    public bool IsClosing => _closing;

    /// <summary>The dimming backdrop, transparent until the popup fades it in.</summary>
    protected Image Backdrop { get; }

    /// <summary>The sound played when the popup opens; none unless overridden.</summary>
    protected virtual string? OpenSound => null;

    /// <summary>The sound played when the popup starts to close, whichever way it closes; none unless overridden.</summary>
    protected virtual string? CloseSound => null;

    /// <summary>The button Enter presses, as a tap would; none unless overridden.</summary>
    protected virtual Button? EnterButton => null;

    /// <summary>The button Escape presses, as a tap would; none unless overridden.</summary>
    protected virtual Button? EscapeButton => null;

    /// <summary>
    /// Whether the answer of a close reaches its callback at once, before the pop-out, instead of after it. Off unless
    /// overridden.
    /// </summary>
    protected virtual bool AnswersBeforePopOut => false;

    /// <summary>The opening motion. None unless overridden: the popup simply appears.</summary>
    protected virtual void PopIn() { }

    /// <summary>The closing motion; calls <paramref name="done"/> when it has ended. Ends at once unless overridden.</summary>
    protected virtual void PopOut(Action done) => done();

    /// <summary>Opens the popup: plays its opening sound and pops it in. A popup's Initialize calls it once its content is set.</summary>
    protected void Open()
    {
        if (OpenSound is { } sound) Play(sound);
        PopIn();
    }

    /// <summary>
    /// Closes the popup with <paramref name="answer"/>: plays the closing sound, pops out and then destroys the popup,
    /// running the answer before or after the pop-out as <see cref="AnswersBeforePopOut"/> says. Does nothing when
    /// the popup is already closing. A popup destroyed before its pop-out ends (its scene went) runs no late answer.
    /// </summary>
    protected void Close(Action? answer)
    {
        if (_closing) return;
        _closing = true;
        if (CloseSound is { } sound) Play(sound);
        var answerFirst = AnswersBeforePopOut;
        if (answerFirst) answer?.Invoke();
        PopOut(() =>
        {
            if (!answerFirst) answer?.Invoke();
            Destroy();
        });
    }

    /// <summary>Fades the backdrop to <paramref name="alpha"/> over <paramref name="seconds"/>.</summary>
    protected Tween FadeBackdrop(float alpha, double seconds, Ease ease = Ease.Linear) => Backdrop.FadeTo(alpha, seconds).SetEase(ease);

    /// <summary>The sliding popups' pop-in: the backdrop dims and <paramref name="panel"/> slides up to the y of <paramref name="endPoint"/>.</summary>
    protected void SlideIn(Node panel, Node endPoint, PopupTiming timing, Ease backdropEase = Ease.Linear)
    {
        FadeBackdrop(BackdropAlpha, timing.FadeIn, backdropEase);
        panel.MoveYTo(endPoint.Position.Y, timing.SlideIn).SetEase(Ease.OutBack);
    }

    /// <summary>
    /// The sliding popups' pop-out: the backdrop clears and <paramref name="panel"/> slides back to the y of
    /// <paramref name="startPoint"/>; <paramref name="done"/> runs when the slide ends.
    /// </summary>
    protected void SlideOut(Node panel, Node startPoint, PopupTiming timing, Action done, Ease backdropEase = Ease.Linear)
    {
        FadeBackdrop(0f, timing.FadeOut, backdropEase);
        panel.MoveYTo(startPoint.Position.Y, timing.SlideOut).SetEase(Ease.InBack).Then(done);
    }

    /// <summary>Plays the named sound through the game's sound manager.</summary>
    protected void Play(string sound) => Service<SoundManager>().PlaySound(sound);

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

    // A key that an input field keeps never comes here; Enter and Escape leave the field and come on.
    private void HandleKey(Key key)
    {
        if (_closing || !ActiveInHierarchy || !IsFrontMost(this)) return;
        var button = key switch
        {
            Key.Enter => EnterButton,
            Key.Escape => EscapeButton,
            _ => null,
        };
        button?.Click();
    }

    /// <summary>
    /// True when <paramref name="popup"/> is the front-most live node of its layer. Only the popup in front answers
    /// the keyboard: an alert over the store takes Escape, not the store below it.
    /// </summary>
    public static bool IsFrontMost(Node popup)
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
}

/// <summary>
/// The four durations of a sliding popup, in seconds: the backdrop fading in and the panel sliding in as it opens,
/// the backdrop fading out and the panel sliding out as it closes.
/// </summary>
public readonly record struct PopupTiming(double FadeIn, double SlideIn, double FadeOut, double SlideOut)
{
    /// <summary>The pace of the dialogs: the alert, the profile editor, the settings and the store.</summary>
    public static readonly PopupTiming Standard = new(0.2, 0.3, 0.4, 0.3);

    /// <summary>The achievements panel is browsed rather than answered, and moves a little slower.</summary>
    public static readonly PopupTiming Leisurely = new(0.3, 0.4, 0.5, 0.4);
}
