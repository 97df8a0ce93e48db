/*
 * Builds the on-screen piano from two template keys and swaps key sprites as notes go down and up.
 * GunbanInit comes first: in piano mode it makes each key through MakeKey, placed by KeyX, and
 * fills the arrays that KeyboardOnOff later reads; otherwise it only collects animators for
 * KeyboardDown. The key arithmetic is static and needs no set-up.
 */
using System.Globalization;
using System.Numerics;
using QVPlay.Engine;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.World;

namespace QVPlay.Game.Input;

/// <summary>
/// The on-screen piano: builds the 88 keys, numbers them (key n sounds MIDI note n + 20) and lights pressed keys.
/// Lives on the overlay so the keys are built once per app run.
/// </summary>
public sealed class Keyboard : Behaviour
{
    public const float WhiteKeyStep = 0.3693f;
    public const float BlackKeyStep = 0.3696f;

    public SceneObject? whiteKeyTemplate;
    public SceneObject? blackKeyTemplate;
    public SceneObject? GunbanWhiteParent;
    public SceneObject? GunbanBlackParent;
    public Sprite?[] noteSprite = new Sprite?[4];
    public Sprite?[] longNoteSprite = new Sprite?[4];
    public Sprite?[] noteDrumSprite = Array.Empty<Sprite?>();
    public Sprite?[] keyboardSpriteWhite = new Sprite?[2];
    public Sprite?[] keyboardSpriteBlack = new Sprite?[2];
    public SpriteRenderer?[] keyboardSprite = new SpriteRenderer?[88];
    /// <summary>
    /// Holds each key's local X, despite the name; like keyboardSprite it is indexed by key number
    /// minus 1.
    /// </summary>
    public float[] keyboardNo = new float[88];
    /// <summary>
    /// Values are (key number + 3) % 12 and positions count white keys up from A: key 1 gives 4,
    /// position 0; key 4, a C, gives 7, position 2.
    /// </summary>
    public static readonly int[] keyboardWhite = { 4, 6, 7, 9, 11, 0, 2 };
    public static readonly int[] keyboardBlack = { 5, 8, 10, 1, 3 };
    public Animator[] animKeyboard = Array.Empty<Animator>();
    /// <summary>Desktop builds give every key a mouse button.</summary>
    public bool mouseButtons = true;

    /// <summary>Whether key <paramref name="no"/> (1 to 88) is white, and its white (0-51) or black (0-35) index.</summary>
    public static (bool white, int index) KeyboardFind(int no)
    {
        var c = ((no + 3) % 12 + 12) % 12;
        // Groups of twelve start at A, each with 7 white and 5 black keys. Key 88 has c = 7 and g
        // = 7, so its white index is 2 + 49 = 51.
        var g = (no - 1) / 12;
        var w = Array.IndexOf(keyboardWhite, c);
        if (w >= 0) return (true, w + 7 * g);
        return (false, Array.IndexOf(keyboardBlack, c) + 5 * g);
    }

    /// <summary>White index of the white key just left of black key <paramref name="b"/>.</summary>
    public static int KeyboardBlack(int b)
    {
        if (b <= 0) return 0;
        // Each five black keys span seven whites, hence the extra 2 per group; the last 1 skips
        // the E to F gap. Black 2 gives 3 (D), black 3 gives 5 (F), black 6 gives 9 (the next C).
        return b + 1 + 2 * ((b - 1) / 5) + ((b - 1) % 5 > 1 ? 1 : 0);
    }

    /// <summary>X of key <paramref name="no"/>'s object along the keyboard.</summary>
    public static float KeyX(int no)
    {
        var (white, index) = KeyboardFind(no);
        // A black key gets roughly the X of the white key on its left; no half-key shift is added
        // here.
        return white ? index * WhiteKeyStep : KeyboardBlack(index) * BlackKeyStep;
    }

    public void GunbanInit()
    {
        if (!GM.For(Host).app)
        {
            var list = new List<Animator>();
            whiteKeyTemplate?.GetBehavioursInChildren(list);
            animKeyboard = list.ToArray();
            return;
        }
        // Without both templates and both parents no key is built, and KeyboardOnOff then finds
        // only null renderers and does nothing.
        if (whiteKeyTemplate == null || blackKeyTemplate == null || GunbanWhiteParent == null || GunbanBlackParent == null) return;
        keyboardNo = new float[88];
        keyboardSprite = new SpriteRenderer?[88];
        for (var n = 1; n <= 88; n++)
            if (!KeyboardFind(n).white) MakeKey(n, blackKeyTemplate, GunbanBlackParent, "Black_");
        for (var n = 1; n <= 88; n++)
            if (KeyboardFind(n).white) MakeKey(n, whiteKeyTemplate, GunbanWhiteParent, "White_");
    }

    void MakeKey(int n, SceneObject template, SceneObject parent, string prefix)
    {
        // KeyboardTouch.KeyNumber reads the number back from the seventh character of this name,
        // so both prefixes must stay six characters long.
        var key = new SceneObject(prefix + n.ToString(CultureInfo.InvariantCulture), parent);
        var x = KeyX(n);
        key.Transform.LocalPosition = new Vector2(x, template.Transform.LocalPosition.Y);
        key.Transform.LocalScale = template.Transform.LocalScale;
        var tsr = template.GetBehaviour<SpriteRenderer>();
        var sr = key.AddBehaviour<SpriteRenderer>();
        if (tsr != null)
        {
            sr.Sprite = tsr.Sprite;
            sr.Color = tsr.Color;
            sr.SortingOrder = tsr.SortingOrder;
            sr.DrawMode = tsr.DrawMode;
            sr.Size = tsr.Size;
        }
        if (template.GetBehaviour<BoxCollider2D>() is { } tbox)
        {
            var box = key.AddBehaviour<BoxCollider2D>();
            box.Size = tbox.Size;
            box.Offset = tbox.Offset;
            box.IsTrigger = true;
            box.Layer = tbox.Layer;
        }
        if (mouseButtons) key.AddBehaviour<KeyboardButton>().no = n;
        keyboardNo[n - 1] = x;
        keyboardSprite[n - 1] = sr;
        // Must follow the keyboardSprite assignment, because KeyboardOnOff looks the renderer up
        // there to show the released face.
        KeyboardOnOff(n, false);
    }

    public void KeyboardOnOff(int no, bool onOff)
    {
        // Releases of drum pads arrive here too; their renderers are null in drum mode, so the
        // call ends without effect.
        if (no < 1 || no > keyboardSprite.Length) return;
        var sr = keyboardSprite[no - 1];
        if (sr == null) return;
        var faces = KeyboardFind(no).white ? keyboardSpriteWhite : keyboardSpriteBlack;
        // Face 0 is pressed and face 1 released; a missing face leaves the current sprite.
        sr.Sprite = faces[onOff ? 0 : 1] ?? sr.Sprite;
    }

    /// <summary>Shows every key released (the last finger has left the screen).</summary>
    public void AllReleased()
    {
        for (var n = 1; n <= keyboardSprite.Length; n++) KeyboardOnOff(n, false);
    }

    public void KeyboardDown(int no)
    {
        // Takes a track number less 1 and folds tracks 2 and 3 onto one animator: 1 and 2 both
        // give 1, 8 gives 7.
        var i = no - (no > 1 ? 1 : 0);
        if (i >= 0 && i < animKeyboard.Length) animKeyboard[i].SetTrigger("DrumAttack");
    }
}
