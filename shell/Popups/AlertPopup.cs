using System.Numerics;
using AppCore.Platform.Nodes;
using AppCore.Platform.Resources;

namespace AppCore.Shell;

/// <summary>
/// The alert dialog: a title, a text and OK and Cancel. Either button slides the dialog out, then runs its callback
/// and removes the dialog.
/// </summary>
public sealed class AlertPopup : SlidingPopup
{
    /// <summary>The alert's text.</summary>
    public Label descriptionText;

    /// <summary>The OK button.</summary>
    public Button okButton;

    /// <summary>The Cancel button.</summary>
    public Button cancelButton;

    /// <summary>The alert's title.</summary>
    public Label titleText;

    /// <summary>The dimming backdrop.</summary>
    public Image blockingArea;

    /// <summary>The sliding panel.</summary>
    public Node panelRoot;

    /// <summary>Where the panel rests hidden.</summary>
    public Node startPoint;

    /// <summary>Where the panel rests shown.</summary>
    public Node endPoint;

    /// <summary>Runs after Cancel slid the dialog out; optional.</summary>
    public Action? cancelCallback;

    /// <summary>Runs after OK slid the dialog out; optional.</summary>
    public Action? okCallback;

    private static readonly Vector2 PanelSize = new(640, 340);
    private const float DescriptionFontSize = 24;
    private const float SmallestDescriptionFontSize = 14;

    /// <summary>Builds the dialog from the game's art; the popup opener creates it by type.</summary>
    public AlertPopup(ResourceLibrary resources) : base(nameof(AlertPopup), resources, PanelSize)
    {
        blockingArea = Backdrop;
        (startPoint, endPoint, panelRoot) = (SlideStart, SlideEnd, Panel);
        titleText = panelRoot.AddChild(Ui.Label("", 34, new Vector2(560, 44), Ui.Gold, bold: true, name: "Title"));
        titleText.Position = new Vector2(0, 118);
        panelRoot.AddChild(Ui.Rule(480)).Position = new Vector2(0, 86);
        descriptionText = panelRoot.AddChild(Ui.Label("", DescriptionFontSize, new Vector2(540, 130), name: "Description"));
        descriptionText.Wrap = true;
        descriptionText.Position = new Vector2(0, 12);
        // Without a cancel button the OK button stands alone in the middle.
        var buttons = panelRoot.AddChild(new Row("Buttons") { Position = new Vector2(0, -112), Spacing = 34 });
        okButton = buttons.AddChild(Ui.Button(resources, "green", "OK", new Vector2(210, 66), name: "OkButton"));
        cancelButton = buttons.AddChild(Ui.Button(resources, "red", "Cancel", new Vector2(210, 66), name: "CancelButton"));
    }

    /// <summary>Whether the Cancel button is offered; the game manager hides it for alerts that only offer OK.</summary>
    public bool ShowCancel
    {
        get => cancelButton.Active;
        set
        {
            cancelButton.Active = value;
        }
    }

    /// <summary>Shows the texts, plays "Popup", slides the dialog in and wires the buttons.</summary>
    public void Initialize(string title, string description, Action? okCallback, Action? cancelCallback)
    {
        this.okCallback = okCallback;
        this.cancelCallback = cancelCallback;
        titleText.Text = title;
        descriptionText.Text = description;
        FitDescription();
        Open();
        okButton.Clicked += () => Close(this.okCallback);
        cancelButton.Clicked += () => Close(this.cancelCallback);
    }

    /// <summary>Sets the OK button's label.</summary>
    public void SetOkLabel(string text) => okButton.SetText(text);

    /// <summary>Sets the Cancel button's label.</summary>
    public void SetCancelLabel(string text) => cancelButton.SetText(text);

    /// <summary>Names both buttons for what they do, where "OK" and "Cancel" would leave the player guessing.</summary>
    public AlertPopup Answers(string ok, string cancel)
    {
        SetOkLabel(ok);
        SetCancelLabel(cancel);
        return this;
    }

    /// <inheritdoc />
    protected override Button EnterButton => okButton;

    // A hidden Cancel does not click, so an alert that only offers OK keeps Escape from dismissing it.
    /// <inheritdoc />
    protected override Button EscapeButton => cancelButton;

    // A long text (an error with a file's full path, which wraps at no space) is set smaller until it fits the box,
    // rather than running over the panel's edges.
    private void FitDescription()
    {
        var measurer = Stage?.TextMeasurer ?? TextMeasurer.Approximate;
        var size = DescriptionFontSize;
        while (size > SmallestDescriptionFontSize && !Fits(descriptionText, size, measurer)) size--;
        descriptionText.FontSize = size;
    }

    private static bool Fits(Label label, float fontSize, ITextMeasurer measurer)
    {
        var lines = new List<string>();
        TextWrap.Lines(label.Text, label.Size.X, fontSize, label.Style, measurer, lines);
        if (lines.Any(line => measurer.Measure(line, fontSize, label.Style).X > label.Size.X)) return false;
        return measurer.Measure(string.Join("\n", lines), fontSize, label.Style).Y <= label.Size.Y;
    }
}
