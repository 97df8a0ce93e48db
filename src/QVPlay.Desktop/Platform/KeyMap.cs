/*
 * Pairs the two enums once, at type initialisation, by members spelled the same; a key with no
 * namesake, or whose namesake is None, stays out of the table and TryMap returns false for it.
 */
using Microsoft.Xna.Framework.Input;
using QVPlay.Engine.Input;

namespace QVPlay.Desktop.Platform;

/// <summary>MonoGame keys to engine keys, matched by name once.</summary>
public static class KeyMap
{
    static readonly Dictionary<Keys, Key> s_map = Build();

    static Dictionary<Keys, Key> Build()
    {
        var map = new Dictionary<Keys, Key>();
        foreach (var k in Enum.GetValues<Keys>())
            if (Enum.TryParse<Key>(k.ToString(), out var key) && key != Key.None) map[k] = key;
        return map;
    }

    public static bool TryMap(Keys keys, out Key key) => s_map.TryGetValue(keys, out key);

    public static int Count => s_map.Count;
}
