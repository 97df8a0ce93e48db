using QVPlay.Engine;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.Input;

/// <summary>The drum flavour's eight pads: their animators and the note head of each drum track.</summary>
public sealed class DrumKeyboard : Behaviour
{
    public const float LaneStep = 1.09f;
    public const int LaneCount = 8;
    /// <summary>Pad object names by track (index track - 1); track 3, the open hi-hat, has no pad of its own.</summary>
    public static readonly string?[] PadNames = { "Clash", "Hihat", null, "Snare", "Kick", "Tom1", "Tom2", "Tom3", "Ride" };

    public SceneObject? objAnim;
    public Sprite?[] noteDrumSprite = new Sprite?[9];
    public Animator[] animKeyboard = Array.Empty<Animator>();
    /// <summary>Adds a touch tracker at set-up (touch platforms).</summary>
    public bool addTouch;

    /// <summary>Pad lane 0 to 7 of drum track 1 to 9: tracks 2 and 3 share lane 1.</summary>
    public static int Lane(int track) => track - 1 - (track > 2 ? 1 : 0);

    /// <summary>Track of the pad named <paramref name="name"/>, or 0.</summary>
    public static int PadTrack(string name)
    {
        for (var i = 0; i < PadNames.Length; i++)
            if (PadNames[i] == name) return i + 1;
        return 0;
    }

    public void GunbanInit()
    {
        if (objAnim != null)
        {
            var list = new List<Animator>();
            objAnim.GetBehavioursInChildren(list);
            animKeyboard = list.ToArray();
        }
        if (addTouch && Object.GetBehaviour<KeyboardTouch>() == null) Object.AddBehaviour<KeyboardTouch>();
    }

    public void KeyboardDown(int no)
    {
        var i = no - (no > 1 ? 1 : 0);
        if (i >= 0 && i < animKeyboard.Length) animKeyboard[i].SetTrigger("DrumAttack");
    }
}
