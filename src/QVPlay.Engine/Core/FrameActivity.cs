using System.Runtime.CompilerServices;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine;

/// <summary>
/// Tells a window loop whether the frame just run changed anything, so it can draw at a low rate while the screen
/// stands still. A frame counts as moving when its picture differs from the last one in any item (textures' pixels
/// and texts' contents too), when it read input, when it changed the sound, while a clip plays towards an end that
/// code may be waiting for, or while a frame task waits for a request or a load. Allocates nothing.
/// </summary>
public sealed class FrameActivity
{
    ulong _picture;
    long _commands = -1;

    /// <summary>Call after each step of <paramref name="host"/>: true when that frame moved or something is about to.</summary>
    public bool Observe(EngineHost host)
    {
        var picture = Signature(host.DrawList);
        var commands = host.Audio.CommandsSent;
        var moved = picture != _picture || commands != _commands || ReadInput(host.Input)
                    || host.Audio.PlayingToAnEnd || host.Tasks.Pending().AwaitingWork;
        _picture = picture;
        _commands = commands;
        return moved;
    }

    /// <summary>Unscaled seconds until the first timed wait of a frame task ends (infinity when none waits).</summary>
    public static double SecondsToTimer(EngineHost host) => host.Tasks.Pending().SecondsToTimer;

    static bool ReadInput(Input.InputState input) =>
        input.KeyEvents.Count > 0 || input.MouseEvents.Count > 0 || input.TextInput.Count > 0 || input.TouchCount > 0
        || input.ScrollDelta != 0;

    /// <summary>A 64-bit digest of everything a host draws from the list.</summary>
    public static ulong Signature(DrawList list)
    {
        var h = Mix(14695981039346656037UL, (ulong)list.Width << 32 | (uint)list.Height);
        foreach (ref readonly var item in list.Items)
        {
            h = Mix(h, (ulong)item.Kind);
            if (item.Texture is { } texture) h = Mix(h, (ulong)(uint)RuntimeHelpers.GetHashCode(texture) << 32 | (uint)texture.Version);
            h = Mix(h, item.Source);
            h = Mix(h, item.Dest);
            h = Mix(h, Bits(item.Rotation, item.Origin.X));
            h = Mix(h, Bits(item.Origin.Y, item.Color.A));
            h = Mix(h, Bits(item.Color.R, item.Color.G));
            h = Mix(h, Bits(item.Color.B, 0));
            if (item.Style is { } style)
            {
                h = Mix(h, (ulong)(uint)RuntimeHelpers.GetHashCode(style) << 32 | (uint)style.Version);
                h = Mix(h, Bits(style.FontSize, style.LineSpacing));
                h = Mix(h, (ulong)style.Alignment << 8 | (style.Wrap ? 1UL : 0UL));
                if (style.Font is { } font) h = Mix(h, (ulong)(uint)RuntimeHelpers.GetHashCode(font));
            }
            // by content: a label may be given an equal new string every frame
            if (item.Text is { } text) h = Mix(h, (ulong)(uint)text.GetHashCode() << 32 | (uint)text.Length);
        }
        return h;
    }

    static ulong Mix(ulong h, RectF r) => Mix(Mix(h, Bits(r.X, r.Y)), Bits(r.Width, r.Height));

    static ulong Bits(float a, float b) => (ulong)(uint)BitConverter.SingleToInt32Bits(a) << 32 | (uint)BitConverter.SingleToInt32Bits(b);

    // FNV-style step over a whole word, with a final avalanche so neighbouring values spread.
    static ulong Mix(ulong h, ulong v)
    {
        h = (h ^ v) * 1099511628211UL;
        return h ^ (h >> 29);
    }
}
