using QVPlay.Engine.Input;

namespace QVPlay.Desktop.Platform;

/// <summary>The engine keys of the X key symbols the computer keyboard plays with (letters, digits, space, semicolon, arrows).</summary>
public static class X11KeySyms
{
    public static Key ToKey(ulong keysym) => keysym switch
    {
        >= 'a' and <= 'z' => Key.A + (int)(keysym - 'a'),
        >= 'A' and <= 'Z' => Key.A + (int)(keysym - 'A'),
        >= '0' and <= '9' => Key.D0 + (int)(keysym - '0'),
        ' ' => Key.Space,
        ';' => Key.OemSemicolon,
        0xff1b => Key.Escape,
        0xff51 => Key.Left,
        0xff53 => Key.Right,
        _ => Key.None,
    };
}
