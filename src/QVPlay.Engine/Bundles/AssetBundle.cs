using System.Text;
using QVPlay.Engine.Audio;
using QVPlay.Engine.Drawing;

namespace QVPlay.Engine.Bundles;

/// <summary>
/// A bundle opened for reading. Opening checks the archive and the manifest; loading decodes one asset
/// on demand and keeps it, so a second load returns the same object. A name that is not in the bundle,
/// or is of another kind, gives null. Damaged content gives <see cref="BundleFormatException"/>.
/// Loads are thread-safe (the async form decodes on the thread pool).
/// </summary>
public sealed class AssetBundle
{
    readonly object _gate = new();
    readonly Dictionary<string, ManifestAsset> _assets;
    readonly Dictionary<string, object?> _loaded = new(StringComparer.Ordinal);
    readonly BundleLimits _limits;
    readonly Log _log;
    BundleArchive? _archive;
    Action<string>? _damagedOnce;

    AssetBundle(string name, BundleArchive archive, BundleManifest manifest, BundleLimits limits, Log log)
    {
        Name = name;
        _archive = archive;
        _limits = limits;
        _log = log;
        _assets = new Dictionary<string, ManifestAsset>(StringComparer.Ordinal);
        foreach (var a in manifest.assets) _assets.Add(a.name, a);
        AssetNames = manifest.assets.Select(a => a.name).ToArray();
    }

    /// <summary>Where it came from (a file name or URL); for log lines.</summary>
    public string Name { get; }

    /// <summary>Asset names in manifest order.</summary>
    public IReadOnlyList<string> AssetNames { get; }

    public bool IsUnloaded
    {
        get { lock (_gate) return _archive is null; }
    }

    /// <summary>
    /// When set, every image, text and audio decoded from here is charged to it before decoding; a load that does
    /// not fit throws <see cref="DecodeBudgetException"/> (the audio form gives null, logged).
    /// </summary>
    public DecodeBudget? Budget { get; set; }

    /// <summary>Called once with the reason when an asset turns out damaged (the cache drops its copy).</summary>
    internal Action<string>? Damaged
    {
        set => _damagedOnce = value;
    }

    /// <exception cref="BundleFormatException">Not a bundle, unsafe or too large.</exception>
    public static AssetBundle FromBytes(byte[] bytes, Log log, string name = "bundle", BundleLimits? limits = null)
    {
        limits ??= BundleLimits.Default;
        var archive = new BundleArchive(bytes, limits);
        try
        {
            var manifest = ManifestReader.Read(archive);
            return new AssetBundle(name, archive, manifest, limits, log);
        }
        catch
        {
            archive.Dispose();
            throw;
        }
    }

    /// <exception cref="BundleFormatException">Not a bundle, unsafe or too large.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static AssetBundle FromFile(string path, Log log, BundleLimits? limits = null)
    {
        limits ??= BundleLimits.Default;
        var length = new FileInfo(path).Length;
        if (length > limits.MaxTotalBytes) throw new BundleFormatException($"bundle file of {length} bytes is larger than allowed");
        return FromBytes(File.ReadAllBytes(path), log, Path.GetFileName(path), limits);
    }

    /// <summary>Checks every entry (sizes, checksums, compression) without keeping anything; for a bundle about to be cached or served from the cache.</summary>
    /// <exception cref="BundleFormatException">An entry is damaged.</exception>
    public void Verify()
    {
        BundleArchive archive;
        lock (_gate) archive = _archive ?? throw new InvalidOperationException($"bundle '{Name}' was unloaded");
        archive.VerifyAll();
    }

    public bool Contains(string name) => _assets.ContainsKey(name);

    /// <summary>The size an asset's entry declares uncompressed (its reads never pass it); 0 when missing or unloaded.</summary>
    public long SizeOf(string name)
    {
        if (!_assets.TryGetValue(name, out var a)) return 0;
        lock (_gate) return _archive?.SizeOf(a.entry) ?? 0;
    }

    public AssetKind? KindOf(string name) =>
        _assets.TryGetValue(name, out var a) ? ManifestKinds.FromName(a.kind) : null;

    /// <summary>A text asset (or a bytes asset read as UTF-8), without a byte-order mark.</summary>
    public string? LoadText(string name) =>
        KindOf(name) is AssetKind.Text or AssetKind.Bytes ? (string?)Load(name, AssetKind.Text, a => DecodeText(Charged(a, TextBytes(a)))) : null;

    /// <summary>The raw bytes of an asset of any kind (a fresh copy each call).</summary>
    public byte[]? LoadBytes(string name) =>
        _assets.TryGetValue(name, out var a) ? Raw(a) : null;

    public Sprite? LoadSprite(string name) =>
        KindOf(name) == AssetKind.Sprite ? (Sprite?)Load(name, AssetKind.Sprite, a => SpriteBuilder.Single(a, Texture(a))) : null;

    /// <summary>All sub-sprites of an atlas in manifest order; a plain sprite gives itself; otherwise empty.</summary>
    public Sprite[] LoadSprites(string name) => KindOf(name) switch
    {
        AssetKind.SpriteAtlas => (Sprite[])Load(name, AssetKind.SpriteAtlas, a => SpriteBuilder.Atlas(a, Texture(a)))!,
        AssetKind.Sprite => [LoadSprite(name)!],
        _ => [],
    };

    /// <summary>The font, its tables checked first (<see cref="FontCheck"/>): a damaged one is <see cref="BundleFormatException"/>.</summary>
    public Font? LoadFont(string name) =>
        KindOf(name) == AssetKind.Font ? (Font?)Load(name, AssetKind.Font, a => new Font(a.name, CheckedFont(a))) : null;

    /// <summary>The clip, or null when the name is missing or the Ogg data cannot be decoded (logged).</summary>
    public AudioClip? LoadAudioClip(string name) =>
        KindOf(name) == AssetKind.Audio ? (AudioClip?)Load(name, AssetKind.Audio, a => AudioClip.FromOgg(Raw(a), a.name, _log, Budget)) : null;

    /// <summary>
    /// The asset as its kind's type: string (text), byte[] (bytes), <see cref="AudioClip"/> (audio),
    /// <see cref="Sprite"/> (sprite), Sprite[] (atlas), <see cref="Font"/> (font); null when missing.
    /// </summary>
    public object? LoadAsset(string name) => KindOf(name) switch
    {
        AssetKind.Text => LoadText(name),
        AssetKind.Bytes => LoadBytes(name),
        AssetKind.Audio => LoadAudioClip(name),
        AssetKind.Sprite => LoadSprite(name),
        AssetKind.SpriteAtlas => LoadSprites(name),
        AssetKind.Font => LoadFont(name),
        _ => null,
    };

    /// <summary>Loads on the thread pool; poll <see cref="AssetLoadOperation.IsDone"/> from the main thread.</summary>
    public AssetLoadOperation LoadAssetAsync(string name) => AssetLoadOperation.Start(this, name);

    /// <summary>
    /// Releases the archive. Later loads throw <see cref="InvalidOperationException"/>. With
    /// <paramref name="unloadLoadedObjects"/> the textures loaded from it also drop their host copies;
    /// without it, loaded objects stay usable.
    /// </summary>
    public void Unload(bool unloadLoadedObjects)
    {
        lock (_gate)
        {
            _archive?.Dispose();
            _archive = null;
            if (unloadLoadedObjects)
            {
                foreach (var texture in LoadedTextures()) ReleaseHostCopy(texture);
            }
            _loaded.Clear();
        }
    }

    object? Load(string name, AssetKind kind, Func<ManifestAsset, object?> make)
    {
        var key = kind + ":" + name;
        lock (_gate)
        {
            if (_archive is null) throw new InvalidOperationException($"bundle '{Name}' was unloaded");
            if (_loaded.TryGetValue(key, out var done)) return done;
        }
        // decode outside the lock so a slow asynchronous load does not stall the main thread's loads
        object? value;
        try
        {
            value = make(_assets[name]);
        }
        catch (BundleFormatException e)
        {
            Interlocked.Exchange(ref _damagedOnce, null)?.Invoke(e.Message);
            throw;
        }
        lock (_gate)
        {
            if (_archive is null) return value;
            if (_loaded.TryGetValue(key, out var first)) return first;
            _loaded[key] = value;
            return value;
        }
    }

    byte[] Raw(ManifestAsset a)
    {
        lock (_gate)
        {
            var archive = _archive ?? throw new InvalidOperationException($"bundle '{Name}' was unloaded");
            return archive.Read(a.entry);
        }
    }

    byte[] CheckedFont(ManifestAsset a)
    {
        try
        {
            return FontCheck.Checked(Raw(a));
        }
        catch (FontCheckException e)
        {
            throw new BundleFormatException($"font of asset '{a.name}' in bundle '{Name}': {e.Message}");
        }
    }

    Texture Texture(ManifestAsset a) =>
        ImageDecoder.TryDecode(Raw(a), a.name, out var error, out var overBudget, _limits.Images, Budget)
        ?? throw (overBudget
            ? new DecodeBudgetException($"image of asset '{a.name}' in bundle '{Name}': {error}")
            : new BundleFormatException($"image of asset '{a.name}' in bundle '{Name}': {error}"));

    /// <summary>Decoded text takes two bytes a character, at most one character a byte.</summary>
    long TextBytes(ManifestAsset a)
    {
        lock (_gate) return 2 * (_archive?.SizeOf(a.entry) ?? 0);
    }

    byte[] Charged(ManifestAsset a, long bytes) =>
        Budget is { } budget && !budget.TryTake(bytes)
            ? throw new DecodeBudgetException($"text asset '{a.name}' in bundle '{Name}' {budget.Refusal(bytes)}")
            : Raw(a);

    IEnumerable<Texture> LoadedTextures() => _loaded.Values.SelectMany(v => v switch
    {
        Sprite s => [s.Texture],
        Sprite[] list => list.Select(s => s.Texture),
        _ => Enumerable.Empty<Texture>(),
    }).Distinct();

    static void ReleaseHostCopy(Texture texture)
    {
        (texture.HostHandle as IDisposable)?.Dispose();
        texture.HostHandle = null;
    }

    static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }
}
