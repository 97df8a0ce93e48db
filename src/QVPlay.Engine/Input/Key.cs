namespace QVPlay.Engine.Input;

/// <summary>Keys of a computer keyboard; the names follow the common desktop key names so hosts can map them by name.</summary>
public enum Key
{
    None = 0,
    Back, Tab, Enter, Pause, CapsLock, Escape, Space, PageUp, PageDown, End, Home,
    Left, Up, Right, Down, Insert, Delete,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    NumPad0, NumPad1, NumPad2, NumPad3, NumPad4, NumPad5, NumPad6, NumPad7, NumPad8, NumPad9,
    Multiply, Add, Subtract, Decimal, Divide,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    OemSemicolon, OemPlus, OemComma, OemMinus, OemPeriod, OemQuestion, OemTilde,
    OemOpenBrackets, OemPipe, OemCloseBrackets, OemQuotes, OemBackslash,
}

public enum MouseButton { Left, Right, Middle }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
