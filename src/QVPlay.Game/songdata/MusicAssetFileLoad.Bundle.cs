/*
 * Loads a song from one bundle as a coroutine, storing the results in the game's shared player
 * data. BundlePath waits for the download, then takes accompaniment, voice, chart, lyrics and
 * score images in that order. Audio and chart are required and end the load with a report when
 * they fail; lyrics and images are optional. The closeStop flag is tested after each wait, and
 * EndStopped then cleans up. Once the bundle has been taken over, every way out unloads it.
 */
using System.Collections;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Bundles;
using QVPlay.Engine.Drawing;

namespace QVPlay.Game.SongData;

// The song bundle: one versioned download, then its assets by name.
public partial class MusicAssetFileLoad
{
    /// <param name="resolveId">Take the song id from the bundle's own assets (a bundle file given without a catalogue entry).</param>
    IEnumerator BundlePath(string url, uint version, SongAssetNames names, Action<bool, float>? download, bool resolveId)
    {
        // Clears a stop left from an earlier load, which would otherwise end this one at its first
        // check.
        var gm = Gm;
        closeStop = false;

        // The bundle cache is set up when the web client's cache is made; one whose folder is unusable is not
        // waited for, its downloads simply go uncached.
        var request = Request(Web.GetBundle(url, version));
        // Makes closeActive(true) fire once, on the first frame spent waiting; a request that is
        // already done skips it.
        var waited = false;
        while (!request.IsDone)
        {
            if (closeStop)
            {
                EndStopped(download);
                yield break;
            }
            download?.Invoke(true, request.Progress);
            if (!waited)
            {
                waited = true;
                closeActive?.Invoke(true);
            }
            yield return null;
        }
        download?.Invoke(false, 0f);
        // Tested again because a stop can arrive during the last yield, when the finished request
        // ends the loop before its own test runs.
        if (closeStop)
        {
            EndStopped(download);
            yield break;
        }
        if (request.IsNetworkError || request.IsHttpError || request.IsDataError || request.Bundle is null)
        {
            Host.Log.Warning($"song bundle {url} v{version} not loaded: {request.Error}");
            Report(DownloadFailed);
            yield break;
        }
        assetBundle = request.Bundle;
        // Set before the first asset is loaded, so the budget is in place for the audio and text
        // as well as the score images.
        assetBundle.Budget = _budget;
        // From here the bundle is what needs releasing, through UnloadBundle; a later EndStopped
        // no longer hands the finished request to Abandon.
        _request = null;

        if (resolveId)
        {
            if (SongInBundle(assetBundle, names) is not { } found)
            {
                Report(AudioMissing);
                UnloadBundle();
                yield break;
            }
            // Every later lookup uses the names found in the bundle, and the song id is passed on
            // to the music selection.
            names = found;
            gm.playMusicSelect.musicInfo.musicID = names.ID;
        }

        var load = assetBundle.LoadAssetAsync(names.Accompaniment);
        yield return load;
        if (closeStop) { EndStopped(download); yield break; }
        // The type test catches a missing asset and one of another kind alike. The field is then
        // set to null, so no clip of an earlier song stays in it.
        if (load.Asset is not AudioClip accompaniment)
        {
            MissingAsset(load, names.Accompaniment);
            gm.playerMusicData.musicDataMR = null;
            Report(AudioMissing);
            UnloadBundle();
            yield break;
        }
        gm.playerMusicData.musicDataMR = accompaniment;

        load = assetBundle.LoadAssetAsync(names.Voice);
        yield return load;
        if (closeStop) { EndStopped(download); yield break; }
        if (load.Asset is not AudioClip voice)
        {
            MissingAsset(load, names.Voice);
            gm.playerMusicData.musicDataVoice = null;
            Report(AudioMissing);
            UnloadBundle();
            yield break;
        }
        gm.playerMusicData.musicDataVoice = voice;

        // The size is asked before loading, so an oversized chart is never read; it is reported
        // like a missing one.
        if (TooLargeText(assetBundle.SizeOf(names.Chart), names.Chart))
        {
            Report(ChartMissing);
            UnloadBundle();
            yield break;
        }
        load = assetBundle.LoadAssetAsync(names.Chart);
        yield return load;
        if (closeStop) { EndStopped(download); yield break; }
        // DataCallback runs only on a non-empty string and stores the header and notes itself, so
        // nothing is assigned here. When it returns false the load ends as it does for a missing
        // chart.
        if (load.Asset is not string { Length: > 0 } chart || !DataCallback(chart))
        {
            MissingAsset(load, names.Chart);
            Report(ChartMissing);
            UnloadBundle();
            yield break;
        }

        // No branch here ends the load: oversized or missing lyrics only leave a log line.
        if (!TooLargeText(assetBundle.SizeOf(names.Lyrics), names.Lyrics))
        {
            load = assetBundle.LoadAssetAsync(names.Lyrics);
            yield return load;
            if (closeStop) { EndStopped(download); yield break; }
            if (load.Asset is string lyrics) LyricsBundle(lyrics);
            else Host.Log.Warning($"song bundle {url} has no lyrics '{names.Lyrics}'; the song plays without them");
        }

        // A non-zero sprite_type takes the images from one atlas asset; zero loads them page by
        // page from the image folder.
        if (gm.init.sprite_type != 0)
        {
            load = assetBundle.LoadAssetAsync(names.Atlas);
            yield return load;
            if (closeStop) { EndStopped(download); yield break; }
            gm.playerMusicData.musicDataNoteSprite = FromAtlas(load, names);
        }
        else
        {
            var (count, files) = ImageAssets(assetBundle, names);
            var sprites = new Sprite?[count];
            // The array is stored before it is filled, so pages appear in it one by one as they
            // load.
            gm.playerMusicData.musicDataNoteSprite = sprites;
            for (var n = 1; n <= sprites.Length; n++)
            {
                // A page without a matching file leaves null at its place and the later pages keep
                // their numbers: with three images and no page 2, sprites[1] stays null.
                if (!files.TryGetValue(names.Image(n), out var asset)) continue;
                load = assetBundle.LoadAssetAsync(asset);
                yield return load;
                if (closeStop) { EndStopped(download); yield break; }
                if (load.IsOverBudget)
                {
                    PastBudget(n, load.Error);
                    // Leaves the page loop only. This page and those after it stay null, and the
                    // load still ends in Success.
                    break;
                }
                sprites[n - 1] = load.Asset as Sprite;
            }
        }

        UnloadBundle();
        closeActive?.Invoke(false);
        Report(Success);
    }

    /// <summary>
    /// Ends a load at whatever stage the stop found it, whether the request or the bundle is held
    /// at that moment. It reports no result code.
    /// </summary>
    void EndStopped(Action<bool, float>? download)
    {
        closeActive?.Invoke(false);
        Abandon(_request);
        _request = null;
        UnloadBundle();
        download?.Invoke(false, 0f);
    }

    /// <summary>Score pages from <paramref name="n"/> on do not fit the song's budget: the song plays without them.</summary>
    void PastBudget(int n, string why) =>
        Host.Log.Warning($"score images from {n} on left out: {why}");

    void MissingAsset(AssetLoadOperation load, string name) =>
        Host.Log.Warning(load.Error.Length > 0 ? $"song asset '{name}' damaged: {load.Error}" : $"song asset '{name}' missing or empty");

    /// <summary>Score images of the atlas form: the atlas's sprite count, each page taken by its name.</summary>
    Sprite?[] FromAtlas(AssetLoadOperation load, SongAssetNames names)
    {
        // A lone sprite counts as an atlas of one page. Anything else gives an empty page array,
        // and the song loads without images.
        var atlas = load.Asset switch
        {
            Sprite[] list => list,
            Sprite one => new[] { one },
            _ => null,
        };
        if (atlas is null)
        {
            MissingAsset(load, names.Atlas);
            return Array.Empty<Sprite?>();
        }
        var byName = new Dictionary<string, Sprite>(StringComparer.OrdinalIgnoreCase);
        // TryAdd keeps the first sprite of a name; names that differ only in case count as the
        // same.
        foreach (var s in atlas) byName.TryAdd(s.Name, s);
        var pages = new Sprite?[atlas.Length];
        // Pages are numbered from 1 and stored from 0. The full name is tried first, then the name
        // without its extension, so "page1.png" also finds "page1"; a page found under neither
        // stays null.
        for (var n = 1; n <= pages.Length; n++)
        {
            var name = names.Image(n);
            // atlas tools often drop the file extension from sprite names
            pages[n - 1] = byName.GetValueOrDefault(name) ?? byName.GetValueOrDefault(Path.GetFileNameWithoutExtension(name));
        }
        return pages;
    }

    /// <summary>
    /// Score images of the folder form: asset paths containing id + "_" + D + "/", by their last segment. Their number
    /// is the page count.
    /// </summary>
    static (int Count, Dictionary<string, string> ByFileName) ImageAssets(AssetBundle bundle, SongAssetNames names)
    {
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var count = 0;
        foreach (var asset in bundle.AssetNames)
        {
            if (!asset.Contains(names.BundleImageFolder, StringComparison.OrdinalIgnoreCase)) continue;
            // Counts every matching path, while the dictionary keeps the first path per file name.
            // Two paths ending in "p1.png" give a count of 2 and one entry, so the count can
            // exceed the entries.
            count++;
            files.TryAdd(asset[(asset.LastIndexOf('/') + 1)..], asset);
        }
        return (count, files);
    }
}
