/*
 * Parses the bundle's manifest.json and throws BundleFormatException at the first inconsistency.
 * Read checks the format number and each asset's name, kind and entry, then hands the asset to
 * CheckSprites, which uses CheckVector for the number arrays. SpriteBuilder indexes those arrays
 * without length checks, so it relies on this pass having run.
 */
using System.Text;
using QVPlay.Engine.Json;

namespace QVPlay.Engine.Bundles;

static class ManifestReader
{
    /// <summary>The manifest, checked: known kinds, unique names, entries present, sprite data well formed.</summary>
    public static BundleManifest Read(BundleArchive archive)
    {
        if (!archive.Has(BundleManifest.EntryName)) throw new BundleFormatException("bundle has no manifest.json");
        BundleManifest manifest;
        try
        {
            // Only JSON errors need wrapping here; the archive's Read already reports a damaged
            // entry as BundleFormatException.
            manifest = JsonText.FromJson<BundleManifest>(Encoding.UTF8.GetString(archive.Read(BundleManifest.EntryName)));
        }
        catch (JsonTextException e)
        {
            throw new BundleFormatException("bundle manifest is not valid: " + e.Message, e);
        }
        if (manifest.format != BundleManifest.CurrentFormat) throw new BundleFormatException($"bundle format {manifest.format} is not supported");
        // A null list becomes an empty one, so a manifest without assets is valid.
        manifest.assets ??= new();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in manifest.assets)
        {
            if (a is null || string.IsNullOrEmpty(a.name)) throw new BundleFormatException("bundle manifest has an asset without a name");
            if (!names.Add(a.name)) throw new BundleFormatException($"bundle manifest names asset '{a.name}' twice");
            var kind = ManifestKinds.FromName(a.kind ?? "") ?? throw new BundleFormatException($"asset '{a.name}' has unknown kind '{a.kind}'");
            // The manifest cannot serve as an asset's data. Two assets may share one entry, since
            // only their names must differ.
            if (a.entry is null || a.entry == BundleManifest.EntryName || !archive.Has(a.entry))
                throw new BundleFormatException($"asset '{a.name}' names a missing entry '{a.entry}'");
            CheckSprites(a, kind);
        }
        return manifest;
    }

    static void CheckSprites(ManifestAsset a, AssetKind kind)
    {
        if (kind is not (AssetKind.Sprite or AssetKind.SpriteAtlas)) return;
        // The negated comparison also refuses NaN, for which > is false; IsFinite then catches
        // infinity.
        if (!(a.pixelsPerUnit > 0) || !float.IsFinite(a.pixelsPerUnit)) throw new BundleFormatException($"sprite '{a.name}' has pixels per unit {a.pixelsPerUnit}");
        CheckVector(a.name, a.pivot, 2, "pivot");
        CheckVector(a.name, a.border, 4, "border");
        if (kind != AssetKind.SpriteAtlas) return;
        if (a.sprites is null) throw new BundleFormatException($"atlas '{a.name}' lists no sprites");
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in a.sprites)
        {
            if (s is null || string.IsNullOrEmpty(s.name) || !names.Add(s.name)) throw new BundleFormatException($"atlas '{a.name}' has a sprite without a unique name");
            CheckVector(s.name, s.rect, 4, "rect");
            CheckVector(s.name, s.pivot, 2, "pivot");
            CheckVector(s.name, s.border, 4, "border");
        }
    }

    static void CheckVector(string owner, float[]? values, int length, string what)
    {
        // Pivot and border may be absent, and SpriteBuilder then uses its defaults; a null rect
        // falls through and is refused.
        if (values is null && what != "rect") return;
        if (values is null || values.Length != length || values.Any(v => !float.IsFinite(v)))
            throw new BundleFormatException($"'{owner}' has a malformed {what}");
    }
}
