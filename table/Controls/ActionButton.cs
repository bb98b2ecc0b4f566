/*
 * Keeps a button's clickability and its label's opacity in step through one call, and relays the
 * button's clicks as an event of its own.
 */
using AppCore.Platform.Nodes;
using AppCore.Platform.Tweens;

namespace AppCore.Table.Controls;

/// <summary>A button whose label greys out with it.</summary>
public sealed class ActionButton
{
    private readonly Button button;
    private readonly Label? text;

    public ActionButton(Button button, Label? text = null)
    {
        this.button = button;
        this.text = text ?? button.Label;
        button.Clicked += () => OnButtonClicked?.Invoke();
    }

    public event Action? OnButtonClicked;

    public bool Interactible { get; private set; } = true;

    public Button Button => button;

    public Label? Text => text;

    public void SetInteractible(bool value)
    {
        Interactible = value;
        button.Interactable = value;
        // Alpha is set outright to 1 or 0.5, not multiplied, so repeated calls never fade the
        // label further.
        if (text != null) text.Color = text.Color.WithAlpha(value ? 1f : 0.5f);
    }
}
