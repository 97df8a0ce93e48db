using System.Globalization;

namespace QVPlay.Game.SongData;

/// <summary>
/// The names of one song's files and bundle assets for one difficulty: ID as the catalogue spells it, id in
/// lower case, D the difficulty's suffix.
/// </summary>
internal readonly struct SongAssetNames
{
    public SongAssetNames(string musicID, string suffix)
    {
        ID = musicID;
        id = musicID.ToLowerInvariant();
        D = suffix;
    }

    public string ID { get; }
    public string id { get; }
    public string D { get; }

    public string Accompaniment => ID + ".ogg";
    public string Voice => ID + "_v.ogg";
    public string Chart => ID + "_" + D + ".txt";
    public string Lyrics => ID + "_ml.txt";

    /// <summary>The score-image folder inside a local song folder.</summary>
    public string ImageFolder => ID + "_" + D;

    /// <summary>Score image <paramref name="n"/>, from 1: a file name, and a sprite name in a bundle.</summary>
    public string Image(int n) => ID + "_" + D + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>The sprite atlas of the score images in a bundle.</summary>
    public string Atlas => id + "_" + D;

    /// <summary>What the asset names of single score-image sprites in a bundle contain.</summary>
    public string BundleImageFolder => id + "_" + D + "/";
}
