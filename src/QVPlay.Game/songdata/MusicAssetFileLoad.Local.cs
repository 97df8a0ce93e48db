/*
 * Reads one song from a local folder as a frame task, in a fixed order: the two audio files,
 * chart, lyrics, then score images. LoadFromPath and AssetFileLoadStart hand the iterator to Run,
 * after Begin has emptied the song data and made the decode budget that the requests here share. A
 * file that fails to load mostly leaves that empty value in place and the load goes on. After each
 * request closeStop is checked, and a stop ends the task without a result word.
 */
using System.Collections;
using QVPlay.Engine.Drawing;
using QVPlay.Engine.Web;

namespace QVPlay.Game.SongData;

// The song folder on this machine: every file is read through the web client from its file URL.
public partial class MusicAssetFileLoad
{
    /// <summary>Narrower score images are taken for an unreadable file and end the image loading.</summary>
    const int MinScoreImageWidth = 11;

    /// <param name="folder">The song folder, ending in "/".</param>
    IEnumerator LocalPath(string folder, SongAssetNames names)
    {
        var gm = Gm;

        var request = Request(Web.GetAudioClip(FileUrl.FromPath(folder + names.Accompaniment), _budget));
        yield return request;
        if (closeStop) yield break;
        // Without usable audio the field stays null, as EmptySongData left it, and the next file
        // is still tried.
        if (Succeeded(request) && request.AudioClip is { } accompaniment) gm.playerMusicData.musicDataMR = accompaniment;

        request = Request(Web.GetAudioClip(FileUrl.FromPath(folder + names.Voice), _budget));
        yield return request;
        if (closeStop) yield break;
        if (Succeeded(request) && request.AudioClip is { } voice) gm.playerMusicData.musicDataVoice = voice;

        // The size is checked before the read, so an oversized chart is never requested. A chart
        // that is merely missing is not refused here: the note arrays stay empty.
        if (TooLargeText(FileSize(folder + names.Chart), names.Chart)) RefuseChart("chart file larger than allowed");
        else
        {
            request = Request(Web.GetText(FileUrl.FromPath(folder + names.Chart), _budget));
            yield return request;
            if (closeStop) yield break;
            // a chart that does not parse has reported "e1"; the load goes on
            if (Succeeded(request)) DataCallback(request.Text);
            else if (request.IsDataError) RefuseChart(request.Error);
        }

        // Lyrics are optional: when they are too large or fail to load, the task only waits a
        // frame and the lyrics stay empty.
        if (TooLargeText(FileSize(folder + names.Lyrics), names.Lyrics)) yield return null;
        else
        {
            request = Request(Web.GetText(FileUrl.FromPath(folder + names.Lyrics), _budget));
            yield return request;
            if (closeStop) yield break;
            if (Succeeded(request)) LyricsDevice(request.Text);
            else yield return null;
        }

        var images = folder + names.ImageFolder + "/";
        if (Directory.Exists(images))
        {
            // The number of files sets the number of pages: three files mean images 1 to 3 are
            // requested, whatever the files are called. The array is published before it is
            // filled, so pages not reached stay null.
            var count = CountFiles(images);
            var sprites = new Sprite?[count];
            gm.playerMusicData.musicDataNoteSprite = sprites;
            for (var n = 1; n <= count; n++)
            {
                request = Request(Web.GetTexture(FileUrl.FromPath(images + names.Image(n)), _budget));
                yield return request;
                if (closeStop) yield break;
                if (request.IsDataError || request.Texture is { Width: < MinScoreImageWidth })
                {
                    Host.Log.Warning($"score image {n} of '{names.ID}' unreadable ({request.Error}); the remaining images are left out");
                    break;
                }
                // a missing image leaves its page empty
                if (Succeeded(request) && request.Texture is { } texture) sprites[n - 1] = Sprite.FromTexture(texture, names.Image(n), 1f);
            }
        }
        // Success means the load ran to its end, not that every file was found.
        Report(Success);
    }

    /// <summary>
    /// Keeps the request in _request before it is waited for, so that EndRunningLoad can abort it.
    /// </summary>
    WebRequest Request(WebRequest request) => _request = request;

    static long FileSize(string path)
    {
        try
        {
            return new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // missing or unreadable: the request says so
            return 0;
        }
    }

    static bool Succeeded(WebRequest request) => !request.IsNetworkError && !request.IsHttpError && !request.IsDataError;

    /// <summary>
    /// Subfolders are not counted. A folder that cannot be listed gives 0, which skips the image
    /// loop.
    /// </summary>
    int CountFiles(string folder)
    {
        try
        {
            return Directory.GetFiles(folder).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warning($"score images in {folder} not listed: {e.Message}");
            return 0;
        }
    }
}
