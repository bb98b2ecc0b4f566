namespace AppCore.Platform.Input;

/// <summary>The keys the game reacts to; text itself arrives as characters.</summary>
public enum Key
{
    /// <summary>Deletes the character before the caret.</summary>
    Backspace,
    /// <summary>Deletes the character after the caret.</summary>
    Delete,
    /// <summary>Confirms an input field.</summary>
    Enter,
    /// <summary>Leaves an input field; closes what the game lets it close.</summary>
    Escape,
    /// <summary>The tab key.</summary>
    Tab,
    /// <summary>Moves the caret left.</summary>
    Left,
    /// <summary>Moves the caret right.</summary>
    Right,
    /// <summary>Moves the caret up; raises a value.</summary>
    Up,
    /// <summary>Moves the caret down; lowers a value.</summary>
    Down,
    /// <summary>Moves the caret to the start.</summary>
    Home,
    /// <summary>Moves the caret to the end.</summary>
    End,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>Pastes into an input field when held with control.</summary>
    V,
}
