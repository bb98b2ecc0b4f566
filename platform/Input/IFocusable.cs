namespace AppCore.Platform.Input;

/// <summary>A node that takes the keyboard while it has the focus (an input field).</summary>
public interface IFocusable
{
    /// <summary>Called when the node gains the focus.</summary>
    void OnFocus();

    /// <summary>Called when the node loses the focus.</summary>
    void OnBlur();

    /// <summary>Handles a key; returns whether the key was used.</summary>
    bool HandleKey(Key key, bool control);

    /// <summary>Handles one typed character, given as a Unicode code point.</summary>
    void HandleText(int codePoint);
}
